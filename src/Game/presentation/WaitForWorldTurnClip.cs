namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="WaitForWorldTurnBehaviour"/>.</summary>
public sealed class WaitForWorldTurnClip : ClipAsset<WaitForWorldTurnBehaviour> { }
