/*
 * Extends System.Numerics vectors with direction constants, safe normalisation, angles,
 * projection, stepping and damping. Degenerate input, such as a zero-length vector, mostly gets a
 * defined fallback instead of a division by zero. RotateTowards combines several of the others:
 * Angle measures the turn, SlerpUnclamped makes it and Mathx.MoveTowards adjusts the length.
 * Angles are returned in degrees, but RotateTowards takes its limit in radians. SmoothDamp keeps
 * its state in the caller's velocity, so pass the same variable on each step.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Vector helpers. World axes: +X right, +Y up, +Z forward (left-handed, as the level data).</summary>
public static class Vec
{
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;

    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        // Vectors of length 1e-5 or less become zero, not NaN, so a caller that needs a unit
        // vector must check for zero.
        return m > 1e-5f ? v / m : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m > 1e-5f ? v / m : Vector2.Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float dist = d.Length();
        // The zero test matters when maxDistanceDelta is negative: the first test then fails even
        // at the target, and d / dist would be 0 / 0.
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float dist = d.Length();
        if (dist <= maxDistanceDelta || dist == 0f) return target;
        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = Mathx.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Mathx.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Signed angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>;
    /// positive is clockwise looking along the axis (a positive turn about +Y turns +Z towards +X).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float unsigned = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Cross(from, to)));
        // Parallel and opposite vectors have a zero cross product; treating its sign as positive
        // keeps a half turn at 180 instead of 0.
        return unsigned * (sign == 0 ? 1f : sign);
    }

    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float unsigned = Angle(from, to);
        // The 2D cross product is positive for a counter-clockwise turn with y up: (1, 0) to (0,
        // 1) gives +90.
        float sign = MathF.Sign(from.X * to.Y - from.Y * to.X);
        return unsigned * (sign == 0 ? 1f : sign);
    }

    /// <summary>Cross product; Cross(Up, Forward) = Right.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        // Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto
        // (2, 0, 0) gives (3, 0, 0).
        return sq < 1e-15f ? Vector3.Zero : onNormal * Vector3.Dot(v, onNormal) / sq;
    }

    /// <summary>
    /// A zero planeNormal projects to zero, so v comes back unchanged.
    /// </summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // Compares squares so the root is taken only when shortening is needed; an infinite max
        // lets v through unchanged.
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// Turns the direction at a constant rate and blends the length separately: lengths 2 and 4 at
    /// t = 0.5 give 3.
    /// </summary>
    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float ma = a.Length(), mb = b.Length();
        // A near-zero vector has no direction to turn from or to, so it falls back to a straight
        // blend.
        if (ma < 1e-6f || mb < 1e-6f) return LerpUnclamped(a, b, t);
        Vector3 na = a / ma, nb = b / mb;
        float dot = Mathx.Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        // Removes from nb its part along na. What remains is perpendicular to na and, once
        // normalised, spans the plane of the turn with it.
        Vector3 rel = nb - na * dot;
        if (rel.LengthSquared() < 1e-10f)
        {
            // The directions nearly coincide, so a straight blend is close enough and avoids
            // normalising a tiny vector.
            if (dot > 0) return LerpUnclamped(a, b, t);
            // opposite: rotate about any perpendicular axis
            Vector3 axis = MathF.Abs(na.X) < 0.9f ? Vector3.Cross(na, Vector3.UnitX) : Vector3.Cross(na, Vector3.UnitY);
            // Opposite vectors define no plane, so this perpendicular becomes the direction the
            // turn passes through: (1, 0, 0) to (-1, 0, 0) is at (0, 0, 1) halfway.
            rel = Vector3.Normalize(axis);
        }
        else rel = Vector3.Normalize(rel);
        Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * Mathx.LerpUnclamped(ma, mb, t);
    }

    /// <summary>
    /// Direction and length change under separate limits, and neither passes the target for
    /// non-negative limits.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float mc = current.Length(), mt = target.Length();
        if (mc < 1e-6f || mt < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        float angle = Angle(current, target) * Mathx.Deg2Rad;
        // Turns the limit into a fraction of the whole turn: 0.5 radians of a 90 degree turn is
        // about 0.32. An angle near zero skips the division and takes the target direction.
        float t = angle < 1e-6f ? 1f : MathF.Min(1f, maxRadiansDelta / angle);
        Vector3 dir = SlerpUnclamped(current / mc, target / mt, t).Normalized();
        return dir * Mathx.MoveTowards(mc, mt, maxMagnitudeDelta);
    }

    /// <summary>
    /// The vector form of Mathx.SmoothDamp, with the same damping formula applied to all three axes
    /// at once.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 original = target;
        // Limits the length of the offset rather than each axis, so the speed cap does not bend
        // the path.
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the real target in the direction of
        // travel, so it is pulled back onto it.
        if (Vector3.Dot(original - current, output - original) > 0f)
        {
            output = original;
            velocity = (output - original) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);

    public static Vector3 Round(Vector3 v) => new(Mathx.Round(v.X), Mathx.Round(v.Y), Mathx.Round(v.Z));

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
    public static Vector2 XZ(this Vector3 v) => new(v.X, v.Z);
    /// <summary>
    /// Puts the second component in Y, not Z, so it does not undo XZ.
    /// </summary>
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Tests the distance between the points, not each axis; a distance equal to the tolerance
    /// passes, and squaring avoids a root.
    /// </summary>
    public static bool Approximately(Vector3 a, Vector3 b, float tolerance = 1e-4f) => Vector3.DistanceSquared(a, b) <= tolerance * tolerance;
}
