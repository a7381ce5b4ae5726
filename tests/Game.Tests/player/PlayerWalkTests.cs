/*
 * Checks walks along a movement curve and their undo: where the cat settles, which way it faces,
 * how long it takes, and what a death on the way leaves behind. Line and Heading make the four
 * curve points, and Walk starts the movement and steps the engine until the cat stands still.
 * Positions and headings during a walk are gathered through listeners on onPlayerMoved. The undo
 * tests first play a card and wait for the rewind to be available, except the skip test, which
 * runs the reverse routine itself.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class PlayerWalkTests : PlayerTest
{
    /// <summary>
    /// Even spacing makes the position proportional to the way along the curve: with an end at z =
    /// 2, t = 0.4 lies at z = 0.8.
    /// </summary>
    static Vector3[] Line(Vector3 end) => [Vector3.Zero, end / 3f, end * 2f / 3f, end];

    /// <summary>A curve whose last piece runs along the heading <paramref name="yaw"/> (degrees from +z towards +x).</summary>
    static Vector3[] Heading(float yaw)
    {
        // Yaw 0 gives +z and yaw 90 gives +x, so the sine goes to x and the cosine to z.
        var d = new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0, MathF.Cos(yaw * Mathx.Deg2Rad));
        return [Vector3.Zero, d * 0.5f, d, d * 1.5f];
    }

    /// <summary>
    /// Returns the game time the walk took, and fails if the cat is still moving after 10 s. A
    /// larger dt makes each step along the curve longer, which the death test uses to stop at an
    /// exact t.
    /// </summary>
    float Walk(Vector3[] points, float dt = Dt)
    {
        // the walk's first step runs inside the call, with the frame time of the frame before
        EngineRuntime.Step(dt);
        float start = Time.time;
        cat.SetMovementCurve(points, cat.onPlayerTurnAction);
        Assert.True(EngineRuntime.StepUntil(() => !cat.moving, 10f, dt));
        return Time.time - start;
    }

    [Theory]
    // end x of the curve, where the cat settles
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-1.5f, -2f)]
    [InlineData(1.4f, 1f)]
    public void A_walk_settles_on_the_nearest_cell_with_halves_to_even_and_keeps_its_height(float endX, float settledX)
    {
        // The end's z of 0.5 also rounds to the even 0, while the height of 0.3 is not rounded.
        Walk(Line(new Vector3(endX, 0.3f, 0.5f)));

        Assert.Equal(new Vector3(settledX, 0.3f, 0f), cat.transform.position);
        // A finished walk leaves -1 here, whereas one cut short by a death keeps the t it reached.
        Assert.Equal(-1f, cat.durationAlongPath);
    }

    [Theory]
    [InlineData(22.5f, 0f)]
    [InlineData(67.5f, 90f)]
    [InlineData(112.5f, 90f)]
    [InlineData(157.5f, 180f)]
    [InlineData(-30f, 315f)]
    public void A_walk_ends_facing_the_nearest_of_eight_headings_with_halves_to_even(float yaw, float heading)
    {
        // The heading is rounded in steps of 45 degrees: 67.5 is 1.5 steps and goes to 2, so 90,
        // while 112.5 is 2.5 steps and also goes to 2. -30 is nearest to -45, read back as 315.
        Walk(Heading(yaw));

        Assert.Equal(heading, Quat.ToEuler(cat.transform.rotation).Y, 2);
    }

    [Fact]
    public void A_turn_of_45_degrees_or_more_is_not_taken_during_the_walk_but_the_end_still_sets_the_heading()
    {
        var headings = new List<float>();
        cat.onPlayerMoved.AddListener(_ => headings.Add(Quat.ToEuler(cat.transform.rotation).Y));

        Walk(Line(new Vector3(3, 0, 0)));

        // The curve runs along +x, 90 degrees off the cat's heading of 0. The last report is left
        // out because by then the end of the walk may have set the heading.
        Assert.All(headings.SkipLast(1), h => Assert.Equal(0f, h, 2));
        Assert.Equal(90f, Quat.ToEuler(cat.transform.rotation).Y, 2);
    }

    [Theory]
    // limping, seconds of the walk over a curve of length 2, seconds of its undo
    [InlineData(false, 0.4f)]
    [InlineData(true, 2f)]
    public void A_walk_takes_its_length_over_the_speed_times_five_when_limping_and_its_undo_a_third_without_the_limp(bool limping, float seconds)
    {
        if (limping) cat.PlayerAnimator!.SetLimping();
        PlayCard();

        // Two units in 0.4 s is 5 units per second, and limping brings it to 1. The undo is
        // expected to take 0.4 / 3, about 0.13 s, in both cases, as the limp does not slow it.
        float walked = Walk(Line(new Vector3(0, 0, 2)));
        Assert.Equal(seconds, walked, 0.05f);
        Assert.True(Until(() => RewindStack.rewindAvailable));

        var moves = new List<(float time, Vector3 at)>();
        cat.onPlayerMoved.AddListener(p => moves.Add((Time.time, p)));
        Rewind();

        // Drops the reports made while the cat still stands at the curve's end, so that back[^1]
        // is the last step of the way back.
        var back = moves.Where(m => m.at.Z < 2f).ToList();
        Assert.Equal(Vector3.Zero, cat.transform.position);
        Assert.Equal(0.4f / 3f, back[^1].time - moves[0].time, 0.05f);
    }

    [Fact]
    public void A_death_at_four_tenths_leaves_the_cat_there_ends_the_turn_and_its_undo_walks_back_from_there()
    {
        PlayCard();
        int worldTurns = 0;
        core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        bool done = false;
        cat.onPlayerTurnAction.AddListener(() => done = true);
        // one tenth of the curve per frame: the hazard is met at t = 0.4
        cat.onPlayerMoved.AddListener(p => { if (p.Z > 0.79f && !cat.Dying) cat.Die(EDeathType.RunOverFront); });

        // At 5 units per second a frame of 0.04 s covers 0.2 of the 2 units. The listener's limit
        // of 0.79 lets rounding fall just short of 0.8, and its check of Dying keeps a later
        // report from killing the cat twice.
        Walk(Line(new Vector3(0, 0, 2)), dt: 0.04f);

        Assert.True(done);
        Assert.Equal(0.4f, cat.durationAlongPath, 3);
        AssertNear(new Vector3(0, 0, 0.8f), cat.transform.position);
        Assert.True(Until(() => RewindStack.rewindAvailable));
        Assert.Equal(1, worldTurns);
        Assert.True(core.Hand.Locked);

        var back = new List<Vector3>();
        cat.onPlayerMoved.AddListener(back.Add);
        // The undo must also lift what the death left: the hand is locked until then and free
        // afterwards.
        Rewind();

        // one step of the undo from 0.8 (from the curve's end it would be 1.75)
        Assert.InRange(back[0].Z, 0.5f, 0.8f);
        Assert.Equal(Vector3.Zero, cat.transform.position);
        Assert.False(cat.Dying);
        Assert.False(core.Hand.Locked);
    }

    [Fact]
    public void An_undo_with_skip_puts_the_cat_at_the_curve_start_at_once_without_walking()
    {
        var start = new Vector3(1, 0, 1);
        var startRotation = Quat.Euler(0, 90, 0);
        // The cat stands at start plus the curve's last point, (1, 0, 1) + (0, 0, 2), as it would
        // after walking this curve from start.
        cat.transform.position = new Vector3(1, 0, 3);
        cat.DisableHighlight();
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);
        var animator = cat.PlayerAnimator!.animator!;

        // No frame is stepped after this, so with skip set the routine has to place the cat, stop
        // its animation, show the highlight and complete before it first waits.
        Routines.Run(cat.MoveActionReverseInternal(Line(new Vector3(0, 0, 2)), complete, true, startRotation, start, Quaternion.Identity, -1f));

        Assert.True(done);
        Assert.Equal(start, cat.transform.position);
        Assert.Equal(0f, Quat.Angle(startRotation, cat.transform.rotation), 2);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.True(cat.HighlightEnabled);
    }
}
