namespace Ostrevane;

/// <summary>The subtitle track: each clip's text shows on the bound label (or the subtitle binder's) while the clip plays.</summary>
[TrackBindingType(typeof(LocalizedText))]
[TrackClipType(typeof(LocalizationTextClip))]
public class LocalizationTextTrack : TrackAsset
{
    public LocalisationTrackType trackType;

    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) =>
        new LocalizationTextMixerBehaviour { trackType = trackType };
}
