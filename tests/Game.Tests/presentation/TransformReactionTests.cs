/*
 * Drives the rotation, position and scale reactions through taps and simulated time, checking
 * poses, event order and what a running animation blocks. Row describes one target's move, and
 * Reaction builds a component from such rows and records its four events as strings in the shared
 * events list. Tests then call Trigger, step the engine by Dt and compare. Most expectations
 * follow from a linear curve whose last key sets the row's length.
 */
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>Transform tap reactions on a bare level: rows, their curves and what they hold up.</summary>
public class TransformReactionTests : GameTest
{
    /// <summary>
    /// Filled by the listeners that Reaction adds. xUnit creates a new instance of the class for
    /// each test case, so the list starts empty.
    /// </summary>
    readonly List<string> events = new();

    /// <summary>
    /// The curve climbs from 0 to 1 over the given seconds, so halfway through, the target stands
    /// midway between start and end.
    /// </summary>
    static CompoundTransformVectorData Row(Transform target, Vector3 start, Vector3 end, float seconds = 1f, bool isLocal = false) =>
        new() { target = target, start = start, end = end, isLocal = isLocal, animCurve = AnimationCurve.Linear(0f, 0f, seconds, 1f) };

    /// <summary>
    /// The object stays inactive until its state, rows and listeners are set. Some reactions
    /// already animate at start, and a listener added after activation could miss those events.
    /// </summary>
    T Reaction<T>(bool initial, params CompoundTransformVectorData[] rows) where T : WSITransformValueAnim
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var r = go.AddComponent<T>();
        r.intialActivationState = initial;
        r.transformData = rows;
        r.onTransformToStartRequested.AddListener(() => events.Add("start requested"));
        r.onTransformToEndRequested.AddListener(() => events.Add("end requested"));
        r.onTransformToStartCompleted.AddListener(() => events.Add("start completed"));
        r.onTransformToEndCompleted.AddListener(() => events.Add("end completed"));
        go.SetActive(true);
        return r;
    }

    static Transform Target(string name = "Hatch") => new GameObject(name).transform;

    /// <summary>
    /// Rounded to whole degrees, so exact comparisons such as 90 tolerate float error from the
    /// quaternion conversion.
    /// </summary>
    static float Yaw(Transform t) => MathF.Round(Quat.ToEuler(t.rotation).Y);

    [Fact]
    public void A_rotation_reaction_in_its_start_state_stands_at_its_start_angles_and_its_first_tap_turns_it_to_the_end()
    {
        var hatch = Target();
        var r = Reaction<WSITransformRotationValueAnim>(false, Row(hatch, new Vector3(0f, 0f, 0f), new Vector3(0f, 90f, 0f)));
        Frame();
        Assert.Equal(0f, Yaw(hatch));
        Assert.False(r.Animating);

        r.Trigger();
        // Half of the one-second curve gives about 45 degrees. The next 0.6 s brings the total to
        // 1.1 s, past the last key, so the exact end angle is due.
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.InRange(Yaw(hatch), 40f, 50f);
        EngineRuntime.StepSeconds(0.6f, Dt);
        Assert.Equal(90f, Yaw(hatch));
        r.Trigger();
        EngineRuntime.StepSeconds(1.1f, Dt);
        Assert.Equal(0f, Yaw(hatch));
        Assert.Equal(["end requested", "end completed", "start requested", "start completed"], events);
    }

    [Fact]
    public void A_rotation_reaction_in_its_end_state_keeps_its_pose_and_does_not_animate_at_start()
    {
        var hatch = Target();
        hatch.rotation = Quat.Euler(0f, 30f, 0f);
        // The end angle is 90 but the hatch was placed at 30. A result of 30 proves that a
        // rotation reaction starting in its end state writes no pose, unlike the position reaction
        // tested further down.
        var r = Reaction<WSITransformRotationValueAnim>(true, Row(hatch, Vector3.Zero, new Vector3(0f, 90f, 0f)));
        Frame();
        Assert.Equal((30f, false, true), (Yaw(hatch), r.Animating, r.currentActive));
        Assert.Empty(events);
    }

    [Fact]
    public void The_level_waits_until_every_row_has_ended_and_taps_meanwhile_change_nothing()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.1f);
        var (shortRow, longRow) = (Target("Lid"), Target("Door"));
        // The two lengths differ on purpose: at 0.8 s the 0.5 s row is over while the 1.5 s row
        // still runs, and at 1.6 s both are over.
        var r = Reaction<WSITransformRotationValueAnim>(false,
            Row(shortRow, Vector3.Zero, new Vector3(0f, 90f, 0f), 0.5f), Row(longRow, Vector3.Zero, new Vector3(0f, 90f, 0f), 1.5f));
        var (level, _) = Fixture.Level();
        Frame();
        r.Trigger();
        int turnsEnded = 0;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        core.Game.EndTurn(false);
        // Rewinding is made available first, so that the refusal read below comes from the
        // updating level.
        RewindStack.rewindAvailable = true;
        EngineRuntime.StepSeconds(0.8f, Dt);
        Assert.Equal(90f, Yaw(shortRow));
        Assert.True(r.Animating, "the flag fell with the shortest row");
        Assert.True(level.LevelUpdating);
        Assert.Equal("level updating", core.Rewind.RefusalReason());
        // A tap that was accepted here would flip currentActive back to false.
        r.Trigger();
        Assert.True(r.currentActive);
        Assert.Equal(0, turnsEnded);

        EngineRuntime.StepSeconds(0.8f, Dt);
        Assert.Equal((90f, false, false), (Yaw(longRow), r.Animating, level.LevelUpdating));
        Assert.True(EngineRuntime.StepUntil(() => turnsEnded == 1, 2f, Dt));
        // Events are raised once per row, so one tap on two rows gives two requests and two
        // completions. The ignored second tap adds none.
        Assert.Equal(["end requested", "end requested", "end completed", "end completed"], events);
    }

    [Fact]
    public void Rows_stopped_from_outside_hold_nothing_up()
    {
        var r = Reaction<WSITransformRotationValueAnim>(false, Row(Target(), Vector3.Zero, new Vector3(0f, 90f, 0f)));
        Frame();
        r.Trigger();
        Frame(5);
        Assert.True(r.Animating);
        // Killing the routines by tag skips their normal ending, yet Animating must read false at
        // once. The next tap is then accepted and flips currentActive from true back to false; a
        // stale flag would refuse it.
        Routines.Kill(WSITransformValueAnim.RoutineTag);
        Assert.False(r.Animating);
        r.Trigger();
        Assert.False(r.currentActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_position_reaction_plays_into_its_initial_state_at_start_and_the_level_counts_as_updating_meanwhile(bool initial)
    {
        Fixture.GameCore();
        var crate = Target("Crate");
        // No tap is made: waking alone plays the row towards the end state (X = 2) or the start
        // state (X = 0), and the level reports updating until the 0.5 s are over.
        var r = Reaction<WSITransformPositionValueAnim>(initial, Row(crate, new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.5f));
        var (level, _) = Fixture.Level();
        Frame();
        Assert.True(level.LevelUpdating);
        EngineRuntime.StepSeconds(0.6f, Dt);
        Assert.False(level.LevelUpdating);
        Assert.Equal(initial ? 2f : 0f, crate.position.X, 3);
        Assert.Equal([initial ? "end requested" : "start requested", initial ? "end completed" : "start completed"], events);
        Assert.NotNull(r);
    }

    [Fact]
    public void A_scale_reaction_holds_its_curve_to_the_two_states_and_uses_the_local_scale()
    {
        var parent = Target("Sign");
        parent.localScale = new Vector3(2f, 2f, 2f);
        var sign = Target("Board");
        sign.SetParent(parent, false);
        var row = Row(sign, Vector3.One, new Vector3(3f, 3f, 3f));
        // The curve leaves the 0 to 1 range on purpose. Unclamped, scale 1 to 3 would reach 1 + 2
        // * -1 = -1 at the first key and 1 + 2 * 2 = 5 at the middle one.
        row.animCurve = new AnimationCurve(new Keyframe(0f, -1f), new Keyframe(0.5f, 2f), new Keyframe(1f, 1f));
        var r = Reaction<WSITransformScaleValueAnim>(false, row);
        // Longer than the one-second curve, so anything played at start is over before the tap,
        // which a running animation would ignore.
        EngineRuntime.StepSeconds(1.1f, Dt);
        // The parent is scaled by 2, so a reaction working in world scale would not leave the
        // local scale at one.
        Assert.Equal(Vector3.One, sign.localScale);
        r.Trigger();
        var seen = new List<float>();
        for (int i = 0; i < 70; i++)
        {
            Frame();
            seen.Add(sign.localScale.X);
        }
        Assert.InRange(seen.Min(), 1f, 3f);
        Assert.InRange(seen.Max(), 1f, 3f);
        Assert.Equal(3f, seen[^1], 3);
    }

    [Fact]
    public void A_row_ending_at_time_zero_writes_nothing_and_raises_both_events_in_one_frame()
    {
        var crate = Target("Crate");
        crate.position = new Vector3(5f, 0f, 0f);
        // A single key at time 0 gives a row of no length. Its value is 1, so a write would move
        // the crate to (1, 1, 1); it must stay at X = 5.
        var r = Reaction<WSITransformPositionValueAnim>(false, new CompoundTransformVectorData
            { target = crate, start = Vector3.Zero, end = Vector3.One, animCurve = new AnimationCurve(new Keyframe(0f, 1f)) });
        Frame();
        // Drops whatever waking raised, leaving just the tap's events. No frame is stepped after
        // Trigger, so both must come from within that call.
        events.Clear();
        r.Trigger();
        Assert.Equal(["end requested", "end completed"], events);
        Assert.Equal(new Vector3(5f, 0f, 0f), crate.position);
        Assert.False(r.Animating);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void With_the_psy_block_switch_a_rotation_raises_its_events_only_while_a_block_exists(bool block, int raised)
    {
        if (block) Fixture.Actor<PsyBarier>("Block");
        var hatch = Target();
        var r = Reaction<WSITransformRotationValueAnim>(false, Row(hatch, Vector3.Zero, new Vector3(0f, 90f, 0f), 0.2f));
        // With this switch on, the existence of a PsyBarier decides whether events are raised. The
        // hatch turns to 90 degrees either way; the two events with a block are one request and
        // one completion.
        r.act8level1hack = true;
        Frame();
        r.Trigger();
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(90f, Yaw(hatch));
        Assert.Equal(raised, events.Count);
    }

    [Fact]
    public void From_the_authored_state_a_rotation_ignores_where_its_target_stands()
    {
        var hatch = Target();
        var r = Reaction<WSITransformRotationValueAnim>(false, Row(hatch, new Vector3(0f, 20f, 0f), new Vector3(0f, 80f, 0f)));
        r.dontUseCurrentRotationValue = true;
        Frame();
        hatch.rotation = Quat.Euler(0f, 70f, 0f);
        r.Trigger();
        Frame();
        // One frame into a 60 degree turn that begins at the authored 20. Had the turn begun at
        // the hatch's current pose, the yaw would be about 70.
        Assert.InRange(Yaw(hatch), 20f, 22f);
    }

    [Fact]
    public void A_reaction_without_rows_only_flips_its_state()
    {
        // With no rows nothing can run or complete, so Animating stays false and each tap flips
        // the state straight away.
        var r = Reaction<WSITransformPositionValueAnim>(false);
        Frame();
        r.Trigger();
        Assert.Equal((true, false), (r.currentActive, r.Animating));
        r.Trigger();
        Assert.False(r.currentActive);
        Assert.Empty(events);
    }
}
