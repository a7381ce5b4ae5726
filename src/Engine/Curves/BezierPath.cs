using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// A curve made of cubic Bezier segments whose control points live in its object's local space.
/// Points and directions are given in world space for a parameter t in [0, 1] (clamped).
/// </summary>
public abstract class BezierPath : Component
{
    [NonSerialized] bool _reported;

    internal abstract Vector3 LocalPoint(float t);
    internal abstract Vector3 LocalDerivative(float t);

    /// <summary>Back to the default control points (1, 0, 0) … (4, 0, 0).</summary>
    public abstract void Reset();

    public Vector3 GetPoint(float t) => transform.TransformPoint(LocalPoint(t));

    /// <summary>The derivative at t transformed as a point, minus the object's position (so scale applies, not translation).</summary>
    public Vector3 GetVelocity(float t) => transform.TransformPoint(LocalDerivative(t)) - transform.position;

    public Vector3 GetDirection(float t) => GetVelocity(t).Normalized();

    /// <summary>Approximate length: the sum of the straight distances between the points at t = 0, 0.1, …, 1.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            var prev = GetPoint(0f);
            for (int i = 1; i <= 10; i++)
            {
                var p = GetPoint(i / 10f);
                sum += Vector3.Distance(prev, p);
                prev = p;
            }
            return sum;
        }
    }

    internal static Vector3[] DefaultPoints => [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];

    /// <summary>Control point i, tolerating a short list (the last point repeats; none gives the origin), logged once.</summary>
    internal Vector3 Point(Vector3[]? points, int i, int wanted)
    {
        if ((points?.Length ?? 0) < wanted && !_reported)
        {
            _reported = true;
            Log.Warning($"{GetType().Name} on {name} has {points?.Length ?? 0} control points, needs {wanted}; the last one is repeated");
        }
        if (points is null || points.Length == 0) return Vector3.Zero;
        return points[Math.Min(i, points.Length - 1)];
    }
}
