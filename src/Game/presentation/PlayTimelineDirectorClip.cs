namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="PlayTimelineDirectorBehaviour"/>.</summary>
public sealed class PlayTimelineDirectorClip : ClipAsset<PlayTimelineDirectorBehaviour> { }
