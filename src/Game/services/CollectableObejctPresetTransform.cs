namespace Corvella.Collectable;

/// <summary>Offsets the in-level viewer adds to an item model's pose.</summary>
public class CollectableObejctPresetTransform : ScriptBehaviour
{
    public Vector3 positionOffset, rotationOffset, scaleOffset;

    public Vector3 PositionOffset => positionOffset;
    public Vector3 RotationOffset => rotationOffset;
    public Vector3 ScaleOffset => scaleOffset;
}
