namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="SetGameControlsLockStateBehaviour"/>.</summary>
public sealed class SetGameControlsLockStateClip : ClipAsset<SetGameControlsLockStateBehaviour> { }
