/// <summary>The cut-scene track that blends its clips into the bound text.</summary>
[TrackBindingType(typeof(Text))]
[TrackClipType(typeof(SubtitleControlClip))]
public sealed class SubtitleControlTrack : TrackAsset
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new SubtitleControlMixerBehaviour();
}
