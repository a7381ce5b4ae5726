/*
 * Holds a collider's world-space geometry in one struct for all three kinds, so distance code can
 * read a core and radius or a set of box axes without knowing the collider. The Sphere, Capsule
 * and Box factories make sizes non-negative and turn non-finite ones into zero, but take positions
 * as given, which is what IsFinite is there to check. The shape-changing methods return altered
 * copies and leave the source as it was.
 */
using System.Numerics;

namespace Mindpaw.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are a core (point or segment) with a radius;
/// boxes are oriented, with a zero radius.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Segment ends of the core (both equal to the centre for spheres).</summary>
    public Vector3 A, B;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = Safe(MathF.Abs(radius)), Rotation = Quaternion.Identity,
        AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
    };

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, A = a, B = b, Radius = Safe(MathF.Abs(radius)), Rotation = Quaternion.Identity,
        AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
    };

    public static WorldShape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        // A zero or non-finite quaternion can't be normalized, so it becomes no rotation. The axes
        // therefore come out at unit length, as the projections in BoxRadiusOn need.
        var q = rotation.LengthSquared() > 1e-12f && float.IsFinite(rotation.LengthSquared()) ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        return new WorldShape
        {
            Kind = ShapeKind.Box, Center = center, A = center, B = center, Rotation = q,
            AxisX = Vector3.Transform(Vector3.UnitX, q), AxisY = Vector3.Transform(Vector3.UnitY, q), AxisZ = Vector3.Transform(Vector3.UnitZ, q),
            Half = new Vector3(Safe(MathF.Abs(half.X)), Safe(MathF.Abs(half.Y)), Safe(MathF.Abs(half.Z))),
        };
    }

    public readonly bool IsBox => Kind == ShapeKind.Box;

    /// <summary>
    /// Adding the components is enough, since a NaN or infinity in any of them keeps the sum from
    /// being finite.
    /// </summary>
    public readonly bool IsFinite =>
        float.IsFinite(Center.X) && float.IsFinite(Center.Y) && float.IsFinite(Center.Z) &&
        float.IsFinite(A.X + A.Y + A.Z + B.X + B.Y + B.Z) && float.IsFinite(Radius) &&
        float.IsFinite(Half.X + Half.Y + Half.Z);

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfOn(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    /// <summary>Half the width of the box's projection on a unit axis.</summary>
    public readonly float BoxRadiusOn(Vector3 l) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, l)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, l)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, l));

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            // Each world axis sums what the three box axes reach along it. A box with half sizes
            // of 1 turned 45 degrees about Z reaches about 1.414 along X and Y and 1 along Z.
            var e = new Vector3(
                Half.X * MathF.Abs(AxisX.X) + Half.Y * MathF.Abs(AxisY.X) + Half.Z * MathF.Abs(AxisZ.X),
                Half.X * MathF.Abs(AxisX.Y) + Half.Y * MathF.Abs(AxisY.Y) + Half.Z * MathF.Abs(AxisZ.Y),
                Half.X * MathF.Abs(AxisX.Z) + Half.Y * MathF.Abs(AxisY.Z) + Half.Z * MathF.Abs(AxisZ.Z));
            min = Center - e; max = Center + e;
            return;
        }
        var r = new Vector3(Radius);
        min = Vector3.Min(A, B) - r;
        max = Vector3.Max(A, B) + r;
    }

    /// <summary>The box grown by <paramref name="r"/> along one of its axes (a piece of a rounded box).</summary>
    public readonly WorldShape GrownAlong(int axis, float r)
    {
        var s = this;
        // Adding r to the half size moves both opposite faces out, so a half size of 1 with r =
        // 0.25 widens the box from 2 to 2.5.
        if (axis == 0) s.Half.X += r; else if (axis == 1) s.Half.Y += r; else s.Half.Z += r;
        return s;
    }

    public readonly WorldShape Moved(Vector3 offset)
    {
        var s = this;
        // Centre and core ends must move together, because box tests read the centre while core
        // distances read A and B.
        s.Center += offset; s.A += offset; s.B += offset;
        return s;
    }

    static float Safe(float v) => float.IsFinite(v) ? v : 0f;
}
