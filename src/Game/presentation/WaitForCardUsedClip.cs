namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="WaitForCardUsedBehaviour"/>.</summary>
public sealed class WaitForCardUsedClip : ClipAsset<WaitForCardUsedBehaviour> { }
