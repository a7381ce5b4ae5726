namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="WaitForRewindCompleteBehaviour"/>.</summary>
public sealed class WaitForRewindCompletedClip : ClipAsset<WaitForRewindCompleteBehaviour> { }
