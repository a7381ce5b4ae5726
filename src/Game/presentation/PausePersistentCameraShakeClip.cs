namespace Ostrevane;

/// <summary>The cut-scene clip of a <see cref="PausePersistentCameraShakeBehaviour"/>.</summary>
public sealed class PausePersistentCameraShakeClip : ClipAsset<PausePersistentCameraShakeBehaviour> { }
