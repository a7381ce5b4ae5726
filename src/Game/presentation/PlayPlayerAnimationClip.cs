namespace Corvella.Timeline;

/// <summary>The cut-scene clip of a <see cref="PlayPlayerAnimationBehaviour"/>.</summary>
public sealed class PlayPlayerAnimationClip : ClipAsset<PlayPlayerAnimationBehaviour> { }
