/// <summary>A blending cut-scene clip of the <see cref="ImageColorFadeTrack"/>.</summary>
public sealed class ImageColorFadeClip : ClipAsset<ImageColorFadeBehaviour> { }
