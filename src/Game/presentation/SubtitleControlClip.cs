/// <summary>A blending cut-scene clip of the <see cref="SubtitleControlTrack"/>.</summary>
public sealed class SubtitleControlClip : ClipAsset<SubtitleControlBehaviour> { }
