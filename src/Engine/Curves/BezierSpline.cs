using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Cubic Bezier segments joined end to end: 3n + 1 control points in local space, segment i using points 3i to 3i + 3.
/// The parameter t spreads evenly over the segments.
/// </summary>
public sealed class BezierSpline : BezierPath
{
    public Vector3[] points = DefaultPoints;

    public override void Reset() => points = DefaultPoints;

    public int CurveCount => Math.Max(1, ((points?.Length ?? 0) - 1) / 3);

    (int first, float local) Segment(float t)
    {
        t = Mathx.Clamp01(t);
        int n = CurveCount;
        if (t >= 1f) return ((n - 1) * 3, 1f);
        float s = t * n;
        int i = (int)s;
        return (i * 3, s - i);
    }

    internal override Vector3 LocalPoint(float t)
    {
        var (i, u) = Segment(t);
        int need = CurveCount * 3 + 1;
        return Bezier.GetPoint(Point(points, i, need), Point(points, i + 1, need), Point(points, i + 2, need), Point(points, i + 3, need), u);
    }

    /// <summary>The derivative with respect to the whole spline's t (the segment derivative × the segment count).</summary>
    internal override Vector3 LocalDerivative(float t)
    {
        var (i, u) = Segment(t);
        int need = CurveCount * 3 + 1;
        return Bezier.GetFirstDerivative(Point(points, i, need), Point(points, i + 1, need), Point(points, i + 2, need), Point(points, i + 3, need), u) * CurveCount;
    }
}
