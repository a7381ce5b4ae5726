/// <summary>The cut-scene track that blends its clips into the bound image.</summary>
[TrackBindingType(typeof(Image))]
[TrackClipType(typeof(ImageColorFadeClip))]
public sealed class ImageColorFadeTrack : TrackAsset
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new ImageColorFadeMixerBehaviour();
}
