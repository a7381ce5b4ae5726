/*
 * Feeds the first four points to the cubic maths; BezierPath turns the local results into world
 * space.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>One cubic Bezier curve: four control points in local space.</summary>
public sealed class BezierCurve : BezierPath
{
    /// <summary>
    /// Each read of DefaultPoints builds a new array, so curves share none.
    /// </summary>
    public Vector3[] points = DefaultPoints;

    public override void Reset() => points = DefaultPoints;

    internal override Vector3 LocalPoint(float t) => Bezier.GetPoint(Point(points, 0, 4), Point(points, 1, 4), Point(points, 2, 4), Point(points, 3, 4), t);
    internal override Vector3 LocalDerivative(float t) => Bezier.GetFirstDerivative(Point(points, 0, 4), Point(points, 1, 4), Point(points, 2, 4), Point(points, 3, 4), t);
}
