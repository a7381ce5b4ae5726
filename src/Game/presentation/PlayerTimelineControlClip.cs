namespace Corvella.Timeline;

/// <summary>The cut-scene clip of a <see cref="PlayerTimelineControlBehaviour"/>.</summary>
public sealed class PlayerTimelineControlClip : ClipAsset<PlayerTimelineControlBehaviour> { }
