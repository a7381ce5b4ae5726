/// <summary>A blending cut-scene clip of the <see cref="CanvasGroupAlphaTrack"/>.</summary>
public sealed class CanvasGroupAlphaClip : ClipAsset<CanvasGroupAlphaBehaviour> { }
