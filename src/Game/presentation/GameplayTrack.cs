namespace Ostrevane;

/// <summary>The cut-scene track of the game's own clips. This early version binds nothing and takes every clip type.</summary>
public sealed class GameplayTrack : TrackAsset { }
