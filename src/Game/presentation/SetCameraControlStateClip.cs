namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="SetCameraControllerStateBehaviour"/>.</summary>
public sealed class SetCameraControlStateClip : ClipAsset<SetCameraControllerStateBehaviour> { }
