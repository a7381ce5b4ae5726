/*
 * Evaluates a cubic Bezier curve whose points are stored in local space and returned in the world
 * space of the given transform.
 */
using Mindpaw.Engine;

/// <summary>Four control points of one cubic Bezier curve in a target's local space.</summary>
[System.Serializable]
public class StaticBezierCurve
{
    public System.Numerics.Vector3[] points = DefaultPoints();

    /// <summary>
    /// Builds a new array per call, so curves never share points.
    /// </summary>
    static System.Numerics.Vector3[] DefaultPoints() => [new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];

    public void Reset() => points = DefaultPoints();

    public System.Numerics.Vector3 GetPoint(Transform target, float t) =>
        target.TransformPoint(Bezier.GetPoint(points[0], points[1], points[2], points[3], t));

    /// <summary>
    /// TransformPoint also adds the target's position; subtracting it leaves only the rotated and
    /// scaled derivative.
    /// </summary>
    public System.Numerics.Vector3 GetVelocity(Transform target, float t) =>
        target.TransformPoint(Bezier.GetFirstDerivative(points[0], points[1], points[2], points[3], t)) - target.position;

    public System.Numerics.Vector3 GetDirection(Transform target, float t) => System.Numerics.Vector3.Normalize(GetVelocity(target, t));
}
