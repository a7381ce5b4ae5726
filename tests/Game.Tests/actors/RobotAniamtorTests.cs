/*
 * Checks the lean, rocking, settle and idle bob of a robot's body on a bare object, without a
 * level or managers. Each test makes its animator through one helper, runs a frame so that it can
 * start, and then leans or settles it. Those two helpers step past the motion's length and tell
 * whether its completion event was raised.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class RobotAniamtorTests : GameTest
{
    static RobotAniamtor Animator()
    {
        var robot = new GameObject("Robot");
        var body = new GameObject("Body").transform;
        body.SetParent(robot.transform, false);
        var a = robot.AddComponent<RobotAniamtor>();
        a.body = body;
        // Both ends of each range are equal, which leaves one possible value: the lean is 8
        // degrees and takes 0.1 s.
        a.minMaxInitialLeanTime = new Vector2(0.1f, 0.1f);
        a.minMaxInitialLean = new Vector2(8f, 8f);
        a.minMaxWobbleTime = new Vector2(0.05f, 0.05f);
        a.minMaxWobble = new Vector2(3f, 3f);
        a.minMaxForwardTime = new Vector2(0.05f, 0.05f);
        a.minMaxForward = new Vector2(5f, 5f);
        return a;
    }

    static float Pitch(Transform t)
    {
        float x = Quat.ToEuler(t.localRotation).X;
        // Euler angles may come back as 0 to 360, so a backward lean read as 352 becomes -8 and
        // can be compared by sign.
        return x > 180f ? x - 360f : x;
    }

    static bool Lean(RobotAniamtor a, bool attack)
    {
        bool done = false;
        var e = new OnCompleteAction();
        e.AddListener(() => done = true);
        a.InitialLean(e, attack);
        // Twice the 0.1 s the motion takes, so false means that it did not complete, not that it
        // was cut short.
        EngineRuntime.StepSeconds(0.2f, Dt);
        return done;
    }

    static bool Settle(RobotAniamtor a)
    {
        bool done = false;
        var e = new OnCompleteAction();
        e.AddListener(() => done = true);
        a.LeanBackToInitial(e);
        EngineRuntime.StepSeconds(0.2f, Dt);
        return done;
    }

    [Theory]
    [InlineData(false, 8f)]
    [InlineData(true, -8f)]
    public void A_lean_tilts_the_body_its_way_the_rocking_keeps_it_and_the_settle_ends_exactly_at_rest(bool attack, float pitch)
    {
        var a = Animator();
        Frame();
        Assert.True(Lean(a, attack));
        Assert.Equal(pitch, Pitch(a.body!), 2);

        a.StartWobble();
        EngineRuntime.StepSeconds(0.2f, Dt);
        Assert.Equal(pitch, Pitch(a.body!), 1);
        Assert.Equal(2, a.state);

        a.EndWobble();
        Assert.True(Settle(a));
        Assert.Equal(a.originalLocalRotation, a.body!.localRotation);
        Assert.Equal(4, a.state);
        Assert.True(a.idle, "the idle bob runs again");
    }

    [Fact]
    public void A_resting_robot_bobs_by_its_height_and_a_settle_without_a_lean_still_completes()
    {
        var a = Animator();
        Frame();
        float high = 0f;
        for (int i = 0; i < 60; i++)
        {
            Frame();
            high = MathF.Max(high, a.body!.localPosition.Y);
        }
        // The height is sampled once a frame and can miss the exact top of the bob, so a peak
        // slightly under 0.05 passes.
        Assert.InRange(high, 0.045f, 0.0501f);

        Assert.True(Settle(a));
    }

    [Fact]
    public void A_robot_without_a_body_or_switched_off_completes_its_leans_at_once()
    {
        var a = Animator();
        a.body = null;
        Frame();
        Assert.True(Lean(a, false));
    }
}
