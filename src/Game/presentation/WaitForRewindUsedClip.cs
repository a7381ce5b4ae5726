namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="WaitForRewindUsedBehaviour"/>.</summary>
public sealed class WaitForRewindUsedClip : ClipAsset<WaitForRewindUsedBehaviour> { }
