/*
 * Holds a box's local centre and size and builds its world shape from them; both setters mark the
 * shape dirty.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>An oriented box: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized("center")] Vector3 _center;
    [Serialized("size")] Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    /// <summary>
    /// Zero passes; NaN fails the comparisons, and an infinite size makes the sum infinite.
    /// </summary>
    internal override bool SizesValid => _size.X >= 0f && _size.Y >= 0f && _size.Z >= 0f && float.IsFinite(_size.X + _size.Y + _size.Z);

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Quaternion rotation)
    {
        // Abs keeps mirrored scales positive: size 2 at scale -3 gives half extent 3.
        var half = Vector3.Abs(Finite(_size) * lossyScale) * 0.5f;
        return WorldShape.Box(Vector3.Transform(Finite(_center), localToWorld), half, rotation);
    }
}
