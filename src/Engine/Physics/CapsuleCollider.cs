/*
 * Turns an authored capsule into the world shape the physics tests use: two segment end points and
 * a radius. The setters mark the shape dirty so that a changed size is noticed, and BuildShape
 * tolerates bad values that SizesValid reports.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// A capsule along the local X, Y or Z axis (<see cref="direction"/> 0, 1, 2); <see cref="height"/> includes both caps.
/// The height scales with that axis, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized("center")] Vector3 _center;
    [Serialized("radius")] float _radius = 0.5f;
    [Serialized("height")] float _height = 2f;
    [Serialized("direction")] int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    public int direction
    {
        get => _direction;
        set { _direction = value; MarkShapeDirty(); }
    }

    internal override bool SizesValid =>
        _radius >= 0f && _height >= 0f && float.IsFinite(_radius + _height) && _direction is >= 0 and <= 2;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Quaternion rotation)
    {
        // An out-of-range direction falls back to Y, the default axis.
        int dir = _direction is >= 0 and <= 2 ? _direction : 1;
        var s = Vector3.Abs(Finite(lossyScale));
        float along = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        float across = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(Finite(_radius)) * across;
        float h = MathF.Abs(Finite(_height)) * along;
        // The caps are taken off the height: height 2 and radius 0.5 give 1 - 0.5 = 0.5 each way
        // from the centre. A height below the diameter gives 0, which leaves a sphere.
        float halfSegment = MathF.Max(0f, h * 0.5f - r);
        // Only the rotation is applied, so the axis keeps unit length; scale is already in
        // halfSegment.
        var axis = Vector3.Transform(dir == 0 ? Vector3.UnitX : dir == 1 ? Vector3.UnitY : Vector3.UnitZ, rotation);
        var c = Vector3.Transform(Finite(_center), localToWorld);
        return WorldShape.Capsule(c - axis * halfSegment, c + axis * halfSegment, r);
    }
}
