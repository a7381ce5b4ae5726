namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="DisableSkipBehaviour"/>.</summary>
public sealed class DisableSkipClip : ClipAsset<DisableSkipBehaviour> { }
