/*
 * Checks the cubic curve, the spline and the walker that moves an object along them. The Curve
 * helper builds a component on a posed object, and expected positions are worked out by hand from
 * the control points, then compared through Near with a small tolerance. The walker tests switch
 * an object on only once its fields are set, and the travel test then steps the engine clock to
 * see where the walker ends up.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class CurvesTests : EngineTest
{
    // an arch from (0,0,0) to (3,0,0) bulging towards +z
    static readonly Vector3[] Arch = [new(0, 0, 0), new(0, 0, 3), new(3, 0, 3), new(3, 0, 0)];

    /// <summary>
    /// Points are assigned after AddComponent, by testing which of the two classes T turned out to
    /// be. A further subclass of BezierPath would need its own line here, or its points would be
    /// silently left alone.
    /// </summary>
    static T Curve<T>(Vector3[] points, Vector3 position = default, float yaw = 0f, float scale = 1f) where T : BezierPath
    {
        var go = new GameObject("curve");
        go.transform.position = position;
        go.transform.rotation = Quat.Euler(0, yaw, 0);
        go.transform.localScale = new Vector3(scale);
        var c = go.AddComponent<T>();
        if (c is BezierCurve bc) bc.points = points;
        if (c is BezierSpline bs) bs.points = points;
        return c;
    }

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0.46875f, 1.6875f)]
    [InlineData(0.5f, 1.5f, 2.25f)]
    [InlineData(1f, 3f, 0f)]
    [InlineData(-1f, 0f, 0f)] // clamped
    [InlineData(2f, 3f, 0f)]
    public void PointsFollowTheCubicFormula(float t, float x, float z)
    {
        // At t = 0.25 the cubic weights are 27/64, 27/64, 9/64 and 1/64, so x = 3 (9 + 1) / 64 =
        // 0.46875 and z = 3 (27 + 9) / 64 = 1.6875.
        Near(new Vector3(x, 0, z), Curve<BezierCurve>(Arch).GetPoint(t));
    }

    [Fact]
    public void PointsDirectionAndVelocityAreInWorldSpace()
    {
        // yaw 90 turns local +z to world +x and local +x to world -z; scale 2; moved to (1, 2, 3)
        var c = Curve<BezierCurve>(Arch, new Vector3(1, 2, 3), yaw: 90, scale: 2);
        // The local midpoint (1.5, 0, 2.25) doubles to (3, 0, 4.5), turns to (4.5, 0, -3), and is
        // moved last.
        Near(new Vector3(1 + 4.5f, 2, 3 - 3), c.GetPoint(0.5f));
        Near(new Vector3(1, 0, 0), c.GetDirection(0f));
        Near(new Vector3(0, 0, -1), c.GetDirection(0.5f));
        Near(new Vector3(-1, 0, 0), c.GetDirection(1f));
        Near(new Vector3(18, 0, 0), c.GetVelocity(0f)); // 3 (p1 - p0) = (0, 0, 9), scaled by 2 and turned
    }

    [Fact]
    public void LengthIsTheSumOfTenChords()
    {
        // A straight run of 3 units at scale 2 must measure 6, so length is taken in world space.
        Assert.Equal(6f, Curve<BezierCurve>([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)], scale: 2).length, 1e-4f);

        float tenChords = 0f;
        for (int i = 1; i <= 10; i++)
            tenChords += Vector3.Distance(Bezier.GetPoint(Arch[0], Arch[1], Arch[2], Arch[3], (i - 1) / 10f), Bezier.GetPoint(Arch[0], Arch[1], Arch[2], Arch[3], i / 10f));
        var arch = Curve<BezierCurve>(Arch);
        Assert.Equal(tenChords, arch.length, 1e-4f);
        Assert.True(arch.length < 5.99f); // the arc itself is 6 long: ten chords cut its corners
    }

    [Fact]
    public void ResetRestoresTheDefaultShapeAndShortPointListsAreTolerated()
    {
        var c = Curve<BezierCurve>([new(5, 5, 5)]);
        Near(new Vector3(5, 5, 5), c.GetPoint(0.5f));
        c.Reset();
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0)], c.points);
        // The weights at the middle are 1/8, 3/8, 3/8 and 1/8: (1 + 6 + 9 + 4) / 8 = 2.5.
        Near(new Vector3(2.5f, 0, 0), c.GetPoint(0.5f));
    }

    [Fact]
    public void SplineSpreadsItsParameterOverItsSegments()
    {
        // Seven points make two segments because (3, 0, 0) both ends the first and starts the
        // second. Parameter 0.25 is therefore the middle of the first segment, and 0.5 is the
        // joint.
        var s = Curve<BezierSpline>([.. Arch, new(3, 0, -3), new(6, 0, -3), new(6, 0, 0)]);
        Assert.Equal(2, s.CurveCount);
        Near(new Vector3(3, 0, 0), s.GetPoint(0.5f));
        Near(new Vector3(1.5f, 0, 2.25f), s.GetPoint(0.25f));
        Near(new Vector3(4.5f, 0, -2.25f), s.GetPoint(0.75f));
        Near(new Vector3(6, 0, 0), s.GetPoint(1f));
        Near(new Vector3(0, 0, 18), s.GetVelocity(0f)); // twice the first segment's derivative
    }

    /// <summary>
    /// After 1.5 s of a 1 s trip, Once stays at the end, Loop is at 1.5 - 1 = 0.5, and PingPong is
    /// at 2 - 1.5 = 0.5 on its way back.
    /// </summary>
    [Theory]
    [InlineData(SplineWalkerMode.Once, 1f, true)]
    [InlineData(SplineWalkerMode.Loop, 0.5f, true)]
    [InlineData(SplineWalkerMode.PingPong, 0.5f, false)]
    public void WalkerTravelsEndToEndInItsDurationByMode(SplineWalkerMode mode, float progress, bool forward)
    {
        var curve = Curve<BezierCurve>([new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0)]);
        var go = new GameObject("walker");
        go.SetActive(false);
        var w = go.AddComponent<SplineWalker>();
        w.spline = curve;
        w.mode = mode;
        w.lookForward = true;
        w.duration = 1f;
        go.SetActive(true);
        EngineRuntime.StepSeconds(1.5f);
        Assert.Equal(progress, w.progress, 1e-3f);
        Assert.Equal(forward, w.goingForward);
        Near(curve.GetPoint(w.progress), go.transform.position);
        // Holds in the PingPong case too: the object faces along the curve even while travelling
        // backwards.
        Near(Vector3.UnitX, go.transform.forward);
    }

    [Fact]
    public void WalkerDrawsItsTravelTimeBetweenItsMinimumAndMaximum()
    {
        var go = new GameObject("walker");
        go.SetActive(false);
        var w = go.AddComponent<SplineWalker>();
        w.minDuration = 2f;
        w.maxDuration = 4f;
        go.SetActive(true);
        Assert.InRange(w.duration, 2f, 4f);
        // The blend is linear between the two limits: 2 + 0.25 (4 - 2) = 2.5.
        w.SetDurationBlend(0.25f);
        Assert.Equal(2.5f, w.duration);
    }
}
