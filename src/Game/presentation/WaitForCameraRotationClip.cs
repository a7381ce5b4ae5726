namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="WaitForCameraRotationBehaviour"/>.</summary>
public sealed class WaitForCameraRotationClip : ClipAsset<WaitForCameraRotationBehaviour> { }
