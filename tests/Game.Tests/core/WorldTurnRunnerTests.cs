/*
 * Drives whole world turns through EndTurn and checks the runner behind level.AiManager: which
 * actors prepare and act, how long the turn is held, and what CleanUp leaves behind. Time moves
 * only when a test steps it with Frame, StepSeconds or StepUntil, so asserts placed straight after
 * EndTurn see what happened inside that call. Fake actors write entries such as "quick:turn" to
 * the shared FakeActor.Calls, which CallsOf filters; the chaser fake counts its moves instead.
 * Reading AiManager makes the runner, so the point at which a test first reads it matters. A
 * second class plays one turn in a level loaded from a scene.
 */
using Corvella;
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class WorldTurnRunnerTests : GameTest
{
    /// <summary>Managers, a level and the given actors, started, with the runner made as the input manager's poll makes it.</summary>
    static (Fixture.Core core, LevelManager level, FakeActor[] actors) LevelWith(params (string name, int frames)[] actors)
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        var (level, _) = Fixture.Level();
        var made = actors.Select(a => Fixture.Actor<FakeActor>(a.name, f => f.framesToFinish = a.frames)).ToArray();
        // Gives the actors their start before the runner is made on the next line.
        Frame();
        // The read is wanted for its side effect: the getter makes the runner. It must come after
        // the actors exist, or the runner starts with none cached.
        _ = level.AiManager;
        return (core, level, made);
    }

    /// <summary>
    /// An entry is "name:kind", so CallsOf("turn") turns "quick:turn" into "quick". Names come back
    /// in call order with repeats kept, which lets tests check order and count together.
    /// </summary>
    static IEnumerable<string> CallsOf(string kind) => FakeActor.Calls.Where(c => c.Contains(":" + kind)).Select(c => c.Split(':')[0]);

    [Fact]
    public void Every_cached_actor_prepares_and_each_valid_active_one_takes_its_turn_until_it_signals()
    {
        // The number is how many frames a turn lasts: 0 finishes inside the turn call and 3 needs
        // three frames. The last three actors also use 0, so only their state, changed below, can
        // keep them from acting.
        var (core, level, actors) = LevelWith(("quick", 0), ("slow", 3), ("idle", 0), ("off", 0), ("gone", 0));
        actors[2].ValidEntity = false;
        actors[3].gameObject.SetActive(false);
        // Destroyed after the runner cached it, so "gone" must still appear in the prepare list
        // while being left out of the turn list.
        EngineObject.Destroy(actors[4].gameObject);
        Frame();

        core.Game.EndTurn(false);
        Assert.Equal(new[] { "quick", "slow", "idle", "off", "gone" }, CallsOf("pre"));
        Assert.Equal(new[] { "quick", "slow" }, CallsOf("turn"));
        Assert.True(level.AiManager.IsUpdating);

        // "slow" needs three frames: after two the runner is still updating, and the third
        // releases it.
        Frame(2);
        Assert.True(level.AiManager.IsUpdating);
        Frame();
        Assert.DoesNotContain(CallsOf("turn"), n => n == "idle");
        Assert.False(level.AiManager.IsUpdating);
    }

    [Fact]
    public void The_first_world_turn_runs_the_actors_even_when_nothing_made_the_runner_before()
    {
        // Built by hand because LevelWith reads AiManager. Here EndTurn itself has to bring the
        // runner into being and still reach the actor.
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        Fixture.Level();
        Fixture.Actor<FakeActor>("first", f => f.framesToFinish = 0);
        Frame();

        core.Game.EndTurn(false);

        Assert.Equal(new[] { "first" }, CallsOf("turn"));
    }

    [Fact]
    public void An_actor_that_finishes_inside_its_turn_call_ends_the_update_check_within_the_same_call()
    {
        var (core, level, _) = LevelWith(("quick", 0));
        var seen = new List<bool>();
        level.OnWorldTurnStart += () => seen.Add(level.AiManager.IsUpdating);

        core.Game.EndTurn(false);

        // No frame has been stepped since EndTurn, so the actor must have left executingAi during
        // its own turn call.
        Assert.False(level.AiManager.IsUpdating);
        Assert.Empty(level.AiManager.executingAi);
    }

    /// <summary>
    /// Each name selects a case in the switch below. A name without a case would stop nothing, and
    /// "stuck" would then keep IsUpdating true and fail the test.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "destroy", "deactivate", "disable" };

    [Theory, MemberData(nameof(Interruptions))]
    public void An_actor_stopped_during_its_turn_no_longer_holds_the_world_turn(string how)
    {
        // A count of -1 never finishes by itself. "slow" is done within the three frames stepped
        // below, so after them "stuck" alone holds the turn.
        var (core, level, actors) = LevelWith(("stuck", -1), ("slow", 2));
        int ended = 0;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => ended++);
        core.Game.EndTurn(false);
        Frame(3);
        Assert.True(level.AiManager.IsUpdating);

        switch (how)
        {
            case "destroy": EngineObject.Destroy(actors[0].gameObject); break;
            case "deactivate": actors[0].gameObject.SetActive(false); break;
            case "disable": actors[0].enabled = false; break;
        }
        Frame(3);
        Assert.False(level.AiManager.IsUpdating);
        // Longer than the 0.25 s end delay, so the ended event has time to fire, and must fire
        // exactly once.
        EngineRuntime.StepSeconds(0.5f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Actors_count_turn_ends_and_a_scene_load_drops_the_old_listeners()
    {
        var (core, _, actors) = LevelWith(("a", 0));
        core.Game.EndTurn(false);
        EngineRuntime.StepSeconds(2f);
        core.Game.EndTurn(false);
        Assert.Equal(2, actors[0].turnCounter);

        // Keeps the event object from before the load. Both the old and the new one are invoked
        // below, yet the counter goes only from 2 to 3, so just one of them still reaches the
        // actor.
        var old = core.Game.OnTurnEndedEvent;
        LoadFixtureScene("Level");
        Assert.NotSame(old, core.Game.OnTurnEndedEvent);
        old.Invoke();
        core.Game.OnTurnEndedEvent.Invoke();
        Assert.Equal(3, actors[0].turnCounter);
    }

    [Fact]
    public void A_runner_made_before_any_actor_existed_takes_part_once_a_forced_turn_caches_them()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        var (level, _) = Fixture.Level();
        Frame();
        Assert.False(level.LevelUpdating); // makes the runner with no actors
        Fixture.Actor<FakeActor>("late", a => a.framesToFinish = 2);
        Frame();

        core.Game.EndTurn(true);
        Assert.Equal(new[] { "late" }, CallsOf("turn"));
        EngineRuntime.StepSeconds(3f);
        // The two ends follow each other with no frame between, although the actor's turn lasts 2
        // frames. Both must reach it, which brings the total to three.
        core.Game.EndTurn(true);
        core.Game.EndTurn(false);
        Assert.Equal(new[] { "late", "late", "late" }, CallsOf("turn"));
    }

    [Fact]
    public void The_world_turn_start_logs_the_actor_count_in_development_builds_only()
    {
        var (core, level, _) = LevelWith(("a", 0), ("b", 0), ("c", 0), ("d", 0));
        core.Game.EndTurn(false);
        Assert.Contains("starting world turn", Logged);
        Assert.DoesNotContain(Logged, l => l.StartsWith("Trying to start"));

        Application.isDevelopmentBuild = true;
        // Calls the runner's handler directly, without EndTurn, so the count of 4 comes from the
        // actors it cached.
        level.AiManager.OnWorldTurnStart();
        Assert.Contains("Trying to start 4 enemy behaviours", Logged);
    }

    /// <summary>
    /// Replaces the path search with one of known length and the movement with a counter, so a test
    /// can tell searching from moving and decide when the robot stops.
    /// </summary>
    sealed class FakeChaser : GridGraphRobotFollowPlayer
    {
        public int searchFrames = 2;
        public int moves;
        /// <summary>
        /// Returns the handle of the running search, which is what a caller needs in order to wait
        /// for the path before moving.
        /// </summary>
        public override RoutineHandle CalculatePathToPosition(Vector3 target) => Routines.Run(Search(target));
        System.Collections.IEnumerator Search(Vector3 target)
        {
            // The path is written only after these yields, so a move made earlier would find no
            // path.
            for (int i = 0; i < searchFrames; i++) yield return null;
            tempCachedPath.Clear();
            tempCachedPath.Add(target);
        }
        /// <summary>
        /// Sets moving and never clears it; the robot counts as under way until the test resets the
        /// flag.
        /// </summary>
        public override void UpdatePosition() { moves++; moving = true; }
    }

    [Fact]
    public void Chaser_robots_move_after_their_paths_are_known_and_hold_the_turn_while_moving()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        var (level, _) = Fixture.Level();
        var chaser = Fixture.Actor<FakeChaser>("chaser");
        var stunned = Fixture.Actor<FakeChaser>("stunned", c => (c.useStun, c.internalStunTurns) = (true, 1));
        Frame();
        // Chasers do not write to FakeActor.Calls, so this count must be unchanged at the end.
        var preExecutions = FakeActor.Calls.Count;

        core.Game.EndTurn(false);
        // The search still has two frames to wait, so no robot may have moved inside the EndTurn
        // call.
        Assert.Equal(0, chaser.moves);
        Assert.True(EngineRuntime.StepUntil(() => chaser.moves == 1, 1f));
        // The cached path is the single target handed to Search. The stunned robot's path stays
        // empty, showing that its search never completed.
        Assert.Equal(new[] { Vector3.Zero }, chaser.GetCachedPath);
        Assert.Empty(stunned.GetCachedPath);
        Assert.True(level.LevelUpdating);

        Frame(5);
        Assert.True(level.LevelUpdating);
        // Clearing the flags is the only thing that changes here; after five frames of holding,
        // one more frame must release the level.
        chaser.moving = false;
        stunned.moving = false;
        Frame();
        Assert.False(level.LevelUpdating);
        Assert.Equal(preExecutions, FakeActor.Calls.Count);
    }

    [Fact]
    public void LevelUpdating_follows_busy_objects_tap_animations_block_destruction_and_a_controller_drag()
    {
        var (core, level, actors) = LevelWith(("robot", -1));
        Assert.False(level.LevelUpdating);

        // The count is raised and lowered in pairs. Each later source is likewise switched off
        // before the next, so every check sees one cause at a time.
        level.IncrementCurrentWorldTurnObjectCount();
        Assert.True(level.LevelUpdating);
        level.DecrementCurrentWorldTurnObjectCount();
        Assert.False(level.LevelUpdating);

        // A static flag, so it has to be reset below or it would keep the following checks true.
        PsyBarier.destroyingABlock = true;
        Assert.True(level.LevelUpdating);
        PsyBarier.destroyingABlock = false;

        var tap = Fixture.Actor<WSITransformRotationValueAnim>("tap");
        level.wsiAnimations.Add(tap);
        tap.animating = true;
        Assert.True(level.LevelUpdating);
        tap.animating = false;

        // The robot never finishes, so from here the runner itself keeps LevelUpdating true. A
        // drag target alone does not change that; a target together with the controller as primary
        // input does.
        core.Game.EndTurn(false);
        Assert.True(level.LevelUpdating);
        var kinetic = Fixture.Actor<KineticManipulator>("kinetic");
        kinetic.currentKineticTarget = Fixture.Actor<KineticObject>("crate");
        var input = Fixture.Actor<ControllerManager>("input");
        Assert.True(level.LevelUpdating);
        input.CurrentPrimaryInputMethodIsController = true;
        Assert.False(level.LevelUpdating);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a level whose only actors are chaser robots
    public void CleanUp_stops_the_runner_and_its_actors_and_removes_exactly_the_listeners_it_added(bool actors)
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        var (level, _) = Fixture.Level();
        Frame();
        // Taken before the runner and the actors exist, so the differences below count only what
        // they added.
        var (rewindStarted, rewindFinished, previewCancelled) = (core.Rewind.onRewindStartedEvent.RuntimeListenerCount,
            core.Rewind.onRewindFinishedEvent.RuntimeListenerCount, core.Hand.onCardPreviewCanceled.RuntimeListenerCount);
        if (actors) Fixture.Actor<FakeActor>("robot", a => a.framesToFinish = 30);
        var chaser = actors ? null : Fixture.Actor<FakeChaser>("chaser");
        Frame();
        var runner = level.AiManager;
        // The preview listener is added in both cases, the two rewind listeners only when there is
        // an actor other than a chaser.
        Assert.Equal((actors ? 1 : 0, actors ? 1 : 0, 1), (core.Rewind.onRewindStartedEvent.RuntimeListenerCount - rewindStarted,
            core.Rewind.onRewindFinishedEvent.RuntimeListenerCount - rewindFinished, core.Hand.onCardPreviewCanceled.RuntimeListenerCount - previewCancelled));
        int ended = 0;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => ended++);
        core.Game.EndTurn(false);
        // Both kinds are still busy after five frames: the robot needs 30, and the chaser has
        // ended its two-frame search and keeps moving set.
        Frame(5);
        Assert.True(runner.IsUpdating);

        runner.CleanUp();
        // The second call must change nothing; removing listeners twice would show as counts below
        // the starting ones.
        runner.CleanUp();

        Assert.Equal((rewindStarted, rewindFinished, previewCancelled), (core.Rewind.onRewindStartedEvent.RuntimeListenerCount,
            core.Rewind.onRewindFinishedEvent.RuntimeListenerCount, core.Hand.onCardPreviewCanceled.RuntimeListenerCount));
        Assert.False(runner.IsUpdating);
        EngineRuntime.StepSeconds(2f);
        // the robot's own turn was stopped, and the world turn no longer waits on the runner
        Assert.DoesNotContain(FakeActor.Calls, c => c.Contains(":done"));
        Assert.Equal(1, ended);

        core.Game.EndTurn(false);
        EngineRuntime.StepSeconds(2f);
        // Either the robot's turn entry or the chaser's move supplies the 1, both from the first
        // turn. The second world turn still ends but reaches no actor.
        Assert.Equal(1, FakeActor.Calls.Count(c => c.Contains(":turn")) + (chaser?.moves ?? 0));
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Destroying_the_level_cleans_the_runner_up()
    {
        var (core, level, actors) = LevelWith(("robot", -1));
        core.Game.EndTurn(false);
        var runner = level.AiManager;
        // Counted while the runner is alive, so destroying the level must lower it by exactly one.
        int listeners = core.Hand.onCardPreviewCanceled.RuntimeListenerCount;
        Assert.True(runner.IsUpdating);
        EngineObject.Destroy(level.gameObject);
        Frame();
        Assert.Equal(listeners - 1, core.Hand.onCardPreviewCanceled.RuntimeListenerCount);
        Assert.False(runner.IsUpdating);

        // a later world turn no longer reaches the cleaned-up runner
        actors[0].pending = null;
        core.Game.EndTurn(true);
        Assert.Single(CallsOf("turn"));
    }
}

public class LevelSceneTests : GameTest
{
    [Fact]
    public void A_level_read_from_its_scene_file_answers_validity_and_plays_a_world_turn()
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        LoadFixtureScene("TurnLevel");
        var level = LevelManager.Instance!;
        EngineRuntime.StepSeconds(2.5f);
        _ = level.AiManager;

        // These answers depend on the tiles and objects in the TurnLevel scene; editing that scene
        // can change them.
        Assert.False(level.ValidTile(new Vector3(-1, 0, -1)));
        Assert.True(level.ValidTile(new Vector3(0, 0, -1)));
        Assert.False(level.ValidTile(new Vector3(2, 0, 2)));
        Assert.True(level.ValidTile(new Vector3(1, 0, 2)));
        Assert.False(level.ValidTile(new Vector3(3, 0, 0)));
        Assert.NotNull(Player.Instance!.PlayerAnimator);

        int ended = 0;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => ended++);
        core.Game.EndTurn(false);
        Assert.Equal(new[] { "quick", "slow" }, FakeActor.Calls.Where(c => c.Contains(":turn")).Select(c => c.Split(':')[0]));
        // One second covers the frames "slow" still needs plus the 0.25 s end delay.
        EngineRuntime.StepSeconds(1f);
        Assert.Equal(1, ended);
    }
}
