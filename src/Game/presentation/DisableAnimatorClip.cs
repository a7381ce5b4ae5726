namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="DisableAnimatorBehaviour"/>.</summary>
public sealed class DisableAnimatorClip : ClipAsset<DisableAnimatorBehaviour> { }
