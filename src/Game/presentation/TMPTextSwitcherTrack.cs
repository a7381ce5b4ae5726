/// <summary>The cut-scene track that blends its clips into the bound text.</summary>
[TrackBindingType(typeof(Text))]
[TrackClipType(typeof(TMPTextSwitcherClip))]
public sealed class TMPTextSwitcherTrack : TrackAsset
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new TMPTextSwitcherMixerBehaviour();
}
