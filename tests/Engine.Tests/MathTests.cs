/*
 * Pins the numeric conventions of the engine's maths helpers: rounding, rotation direction, angle
 * signs, damping, random ranges and curve evaluation. The tests call the helpers directly and
 * compare with worked values, without running any frames. Rotations are compared with a tolerance
 * or by the angle between them, since different Euler triples can mean the same orientation.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class MathTests
{
    /// <summary>
    /// The halves tell rounding to even from rounding away from zero, which would turn 2.5 into 3
    /// and -2.5 into -3.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(2.51f, 3)]
    public void RoundToIntTakesHalvesToEven(float v, int expected) => Assert.Equal(expected, Mathx.RoundToInt(v));

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]      // yaw turns forward towards +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]     // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerFollowsTheLeftHandedConvention(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Quat.Euler(x, y, z).Rotate(Vector3.UnitZ);
        Assert.True(Vec.Approximately(new Vector3(fx, fy, fz), f), $"forward was {f}");
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 300)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // Compares orientations, not the numbers: 270 may come back as -90 and still be right.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookRotationAndSignedAngleAgree()
    {
        // The direction lies halfway between +Z and +X, hence a yaw of 45.
        var q = Quat.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Assert.Equal(45f, Quat.ToEuler(q).Y, 3);
        Assert.Equal(90f, Vec.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vec.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(180f, Mathx.DeltaAngle(0, 180), 3);
        // 355 - 5 is 350, and the short way round is -10.
        Assert.Equal(-10f, Mathx.DeltaAngle(5, 355), 3);
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershootAndRespectsMaxSpeed()
    {
        float v = 0, x = 0;
        float maxStep = 0;
        // 600 steps of 1/60 s make 10 s; covering 10 units at 5 per second takes at least 2 s,
        // which leaves time to settle. The velocity v must carry over between calls.
        for (int i = 0; i < 600; i++)
        {
            float nx = Mathx.SmoothDamp(x, 10, ref v, 0.3f, 5f, 1 / 60f);
            maxStep = MathF.Max(maxStep, (nx - x) * 60f);
            Assert.True(nx <= 10.0001f);
            x = nx;
        }
        Assert.Equal(10f, x, 2);
        Assert.True(maxStep <= 5.01f, $"speed {maxStep}");
    }

    [Fact]
    public void RandomRangeBoundsIntExclusiveFloatInclusive()
    {
        RandomRange.InitState(1);
        // 2000 draws from a fixed seed make a missing value practically impossible, so the set
        // shows that 0 can occur and 3 cannot.
        var ints = Enumerable.Range(0, 2000).Select(_ => RandomRange.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        for (int i = 0; i < 2000; i++)
        {
            float f = RandomRange.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            Assert.True(RandomRange.insideUnitSphere.LengthSquared() <= 1f);
        }
    }

    [Fact]
    public void CurvesEvaluateKeysAndPresets()
    {
        var lin = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(2f, lin.Evaluate(1), 4);
        // Past the last key the value holds at 4 instead of following the slope to 10.
        Assert.Equal(4f, lin.Evaluate(5), 4);
        Assert.Equal(2f, lin.LastKeyTime);
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.True(ease.Evaluate(0.25f) < 0.25f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        // Tangents of 1 make a straight line from 0 to 1, and looping maps time 1.5 to 0.5.
        var loop = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)) { postWrapMode = WrapMode.Loop };
        Assert.Equal(0.5f, loop.Evaluate(1.5f), 3);
    }
}
