/*
 * Describes a sphere by a local centre and radius and turns them into a WorldShape on request;
 * both setters call MarkShapeDirty after storing.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized("center")] Vector3 _center;
    [Serialized("radius")] float _radius = 0.5f;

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

    /// <summary>
    /// Zero is accepted, while NaN fails the comparison.
    /// </summary>
    internal override bool SizesValid => _radius >= 0f && float.IsFinite(_radius);

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Vector3 lossyScale, Quaternion rotation)
    {
        var s = Vector3.Abs(lossyScale);
        // Signs are dropped first, so a scale of (1,-3,2) gives 3 and a radius of 0.5 becomes 1.5.
        float scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Sphere(Vector3.Transform(Finite(_center), localToWorld), MathF.Abs(Finite(_radius)) * Finite(scale));
    }
}
