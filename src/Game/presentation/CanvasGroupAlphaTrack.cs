/// <summary>The cut-scene track that blends its clips into the bound canvasgroup.</summary>
[TrackBindingType(typeof(CanvasGroup))]
[TrackClipType(typeof(CanvasGroupAlphaClip))]
public sealed class CanvasGroupAlphaTrack : TrackAsset
{
    public override PlayableBehaviour? CreateTrackMixer(PlayableGraph graph, GameObject owner, int inputCount) => new CanvasGroupAlphaMixerBehaviour();
}
