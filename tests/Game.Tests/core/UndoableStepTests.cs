/*
 * Tests UndoableStep, a timed change to an object that records its own way back in the rewind
 * stack. A test opens a card group, plays the step and closes the group, then lets the stack
 * rewind it or pops the record and calls it directly. The last test cuts a step midway by killing
 * its routine tag or unloading the owner's scene. The shared runs list notes the start and end of
 * each run, forward or back, so its contents show how many runs took place.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class UndoableStepTests : GameTest
{
    const float Duration = 0.6f;
    /// <summary>
    /// Z has to rise from Start to End, because the rewind test follows the way back by its falling
    /// Z.
    /// </summary>
    static readonly Vector3 Start = new(0.1f, 0.2f, 0.3f), End = new(2.7f, -1.3f, 5.9f);

    readonly Fixture.Core core;
    readonly List<string> runs = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the core and the runs list start fresh.
    /// </summary>
    public UndoableStepTests()
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        Frame();
        // Set by hand, since no turn is played here that would make the rewind available.
        RewindStack.rewindAvailable = true;
    }

    RewindStack Stack => core.Rewind;

    /// <summary>A lift-like step: the owner's position from <see cref="Start"/> to <see cref="End"/>.</summary>
    UndoableStep Lift(GameObject owner, Func<float, float>? ease = null)
    {
        var t = owner.transform;
        t.position = Start;
        // The callback gives Start at 0 and End at 1. The owner is placed at Start at once, but
        // nothing runs until Play is called.
        return new UndoableStep(owner, Duration, s => t.position = Start + (End - Start) * s)
        {
            Ease = ease,
            OnRunStart = () => runs.Add("start"),
            OnRunEnd = () => runs.Add("end"),
        };
    }

    /// <summary>Plays the step forward inside a card group, as a turn would, and closes the group.</summary>
    Tween PlayForward(UndoableStep step)
    {
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        var run = step.Play();
        Assert.True(EngineRuntime.StepUntil(() => run.IsCompleted, 5f, Dt));
        Stack.EndGroup();
        return run;
    }

    static RewindAction RecordedStep(RewindStack stack, GameObject owner)
    {
        // Popping takes the group off the stack, so the stack can no longer rewind it. The two
        // Single calls also check that the owner was recorded once, with one action.
        var (_, group) = stack.PopCardStack();
        return group.actionsThisTrun!.actionList.Single(kv => kv.Key == owner).Value.Single();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Forward_then_a_rewind_by_the_stack_restores_the_start_exactly_in_a_third_of_the_time(bool smoothed)
    {
        var owner = new GameObject("Lift");
        var step = Lift(owner, smoothed ? s => Mathx.SmoothStep(0f, 1f, s) : null);
        float begun = Time.time;

        Assert.True(PlayForward(step).Finished);
        float forward = Time.time - begun;
        // End is reached through Start + (End - Start), which may round, so a tolerance is needed.
        // At 0 the product vanishes, and the check on Start below can be exact.
        Assert.True(Vector3.Distance(End, owner.transform.position) < 1e-5f);

        var path = new List<float>();
        float rewindStart = Time.time;
        Stack.ExecuteStack();
        // The time limit keeps the test from hanging if the rewind never finishes.
        while (Stack.RewindInProgress && Time.time - rewindStart < 5f)
        {
            Frame();
            path.Add(owner.transform.position.Z);
        }

        Assert.Equal(Start, owner.transform.position);
        // A 0.6 s step should take 0.2 s on the way back, with one frame allowed below and 0.1 s
        // above.
        Assert.InRange(Time.time - rewindStart, Duration / 3f - Dt, Duration / 3f + 0.1f);
        Assert.InRange(forward, Duration - Dt, Duration + Dt);
        // back along the way it came, never past the start
        Assert.Equal(path.OrderByDescending(z => z), path);
        Assert.All(path, z => Assert.InRange(z, Start.Z, End.Z));
        Assert.Equal(new[] { "start", "end", "start", "end" }, runs);
        Assert.True(Stack.CardStackEmpty);
    }

    [Fact]
    public void A_skipped_rewind_jumps_to_the_start_at_once_and_reports_itself_done()
    {
        var owner = new GameObject("Lift");
        PlayForward(Lift(owner));
        var recorded = RecordedStep(Stack, owner);
        Assert.False(recorded.isPlayerAction);
        bool done = false;
        var complete = new OnCompleteAction();
        complete.AddListener(() => done = true);

        recorded.rewindAction(owner, complete, true);

        // No frame is stepped after the call, so the completion and the jump must both happen
        // inside it.
        Assert.True(done);
        Assert.Equal(Start, owner.transform.position);
        Assert.Equal(0, Routines.Count(UndoableStep.LevelTag));
        // no animated run back
        Assert.Equal(new[] { "start", "end" }, runs);
    }

    public static TheoryData<bool, bool> Cuts => new()
    {
        // cut while rewinding, cut by unloading the owner's scene (else by the level flow killing the level's routines)
        { false, true },
        { false, false },
        { true, true },
        { true, false },
    };

    [Theory, MemberData(nameof(Cuts))]
    public void A_step_cut_by_leaving_its_level_stops_where_it_is_and_leaves_nothing_running(bool whileRewinding, bool unloadScene)
    {
        var scene = LoadFixtureScene("Level");
        var owner = scene.GetRootGameObjects().Single();
        var step = Lift(owner);
        // The null start separates a step that never returned from one that returned false.
        bool? reachedEnd = null;
        async Task Forward() => reachedEnd = await step.Play();
        Task forward = Task.CompletedTask;
        if (whileRewinding)
        {
            PlayForward(step);
            Stack.ExecuteStack();
            // Four frames into a rewind of 0.2 s, or ten into a forward run of 0.6 s, leave the
            // owner midway; the two NotEqual checks confirm it.
            Frame(4);
        }
        else
        {
            Stack.AddCardToStack(null, 0, ENullCardType.Power);
            forward = Forward();
            Frame(10);
        }
        var before = owner.transform.position;
        Assert.NotEqual(Start, before);
        Assert.NotEqual(End, before);

        if (unloadScene)
        {
            var unload = SceneManager.UnloadSceneAsync(scene)!;
            Assert.True(EngineRuntime.StepUntil(() => unload.isDone, 5f, Dt));
        }
        else
        {
            Routines.Kill(UndoableStep.LevelTag);
            // Killing the routines must leave the owner where it stands. The other branch has no
            // such check, because the owner goes with its scene.
            Assert.Equal(before, owner.transform.position);
        }
        // stopped at once, long before its own end
        Assert.Equal(0, Routines.Count(UndoableStep.LevelTag));
        // These frames give a leftover routine time to move on or report a second end.
        Frame(60);

        // A cut run still reports its end. When rewinding, the first two entries belong to the
        // forward run and are skipped.
        Assert.Equal(new[] { "start", "end" }, whileRewinding ? runs.Skip(2) : runs);
        if (whileRewinding)
        {
            // the undo stack does not wait for the cut step
            Assert.False(Stack.RewindInProgress);
            return;
        }
        // The cut ends the awaited task normally with the result false, not with an exception or a
        // cancellation.
        Assert.True(forward.IsCompletedSuccessfully);
        Assert.False(reachedEnd);
        // nothing was recorded for the turn
        Stack.EndGroup();
        Assert.Null(Stack.cardStack.Peek().group.actionsThisTrun);
    }
}
