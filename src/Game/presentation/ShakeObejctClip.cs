namespace Ostrevane;

/// <summary>The cut-scene clip that shakes its track's bound transform.</summary>
public sealed class ShakeObejctClip : ClipAsset<ShakeObjectBehaviour> { }
