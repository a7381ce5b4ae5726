/*
 * Walks a kinematic cat in and out of a level exit's trigger and checks when the exit starts,
 * reports, cancels or stays silent. MakeExit builds the goal and the cat and hooks the goal's
 * events to counters on an Exit, whose Enter and Leave move the cat and step one frame so the
 * trigger change is noticed. The tests then step simulated time to either side of the expected
 * delay and compare the counters. LevelGoal.Ending and PauseMenu.IsPaused are static, and whatever
 * is to hold the exit back must be in place before Enter.
 */
using Corvella.Collectable;
using Corvella.Timeline;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

public class LevelGoalTests : GameTest
{
    const string GoalSound = "event:/SFX/UI/InGame/UI_Game_Map_Complete_Square";

    sealed class Exit
    {
        public required LevelGoal Goal;
        public required GameObject Cat;
        /// <summary>
        /// Counters rather than flags, so an event raised twice fails a test as surely as one that
        /// is missing.
        /// </summary>
        public int Started, Reported;
        public void Enter() { Cat.transform.position = Goal.transform.position; Frame(); }
        public void Leave() { Cat.transform.position = Goal.transform.position + new Vector3(3, 0, 0); Frame(); }
    }

    /// <summary>
    /// The setup callback runs after the goal is added but before the first frame, so settings such
    /// as the ignore list are in place before the goal is stepped.
    /// </summary>
    static Exit MakeExit(Action<LevelGoal>? setup = null)
    {
        var go = new GameObject("Exit");
        go.transform.position = new Vector3(2, 0, 2);
        go.AddComponent<BoxCollider>().isTrigger = true;
        var marker = new GameObject("Marker");
        marker.transform.SetParent(go.transform, false);
        marker.AddComponent<MeshRenderer>();
        var goal = go.AddComponent<LevelGoal>();
        setup?.Invoke(goal);
        var cat = new GameObject("Cat") { tag = "Player" };
        // Well away from the exit at (2, 0, 2), so the frame stepped at the end of this method
        // does not count as an entry.
        cat.transform.position = new Vector3(-3, 0, 0);
        cat.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        cat.AddComponent<Rigidbody>().isKinematic = true;
        var exit = new Exit { Goal = goal, Cat = cat };
        goal.onLevelEvent.AddListener(() => exit.Started++);
        goal.onDialogueCompletedEvent.AddListener(() => exit.Reported++);
        Frame();
        return exit;
    }

    static PlayableDirector PlayingCutScene()
    {
        var timeline = DataAsset.Create<TimelineAsset>();
        var track = new ActivationTrack { name = "Prop" };
        // The clip lasts 100 seconds, far longer than the roughly three seconds a test steps, so
        // the cut-scene ends only when it is stopped.
        track.clips.Add(new TimelineClip { start = 0, duration = 100, asset = new ActivationPlayableAsset() });
        timeline.tracks.Add(track);
        var director = new GameObject("CutScene").AddComponent<PlayableDirector>();
        director.playOnAwake = false;
        director.playableAsset = timeline;
        director.Play();
        return director;
    }

    [Theory]
    [InlineData("nothing", false)]
    [InlineData("cut-scene", true)]
    [InlineData("ignored cut-scene", false)]
    [InlineData("queued cut-scene", true)]
    [InlineData("pause menu", true)]
    [InlineData("collectable viewer", true)]
    public void The_exit_reports_half_a_second_after_nothing_holds_the_screen(string hold, bool holds)
    {
        // The rows that hold nothing keep this empty action, so they run the same final steps and
        // show that the single report is not repeated.
        Action release = () => { };
        PlayableDirector? ignored = null;
        switch (hold)
        {
            case "cut-scene":
                var director = PlayingCutScene();
                release = director.Stop;
                break;
            case "ignored cut-scene":
                ignored = PlayingCutScene();
                break;
            case "queued cut-scene":
                // The queued director has no timeline and is not played here; emptying the queue
                // is what lets the exit go on.
                new GameObject("Queue").AddComponent<QueueTimelineForPlayback>().QueuePlayableDirector(new GameObject("Queued").AddComponent<PlayableDirector>());
                release = QueueTimelineForPlayback.ClearQueue;
                break;
            case "pause menu":
                PauseMenu.IsPaused = true;
                release = () => PauseMenu.IsPaused = false;
                break;
            case "collectable viewer":
                var viewer = new GameObject("Viewer").AddComponent<CollectableViewer>();
                viewer.systemActive = true;
                release = () => viewer.systemActive = false;
                break;
        }
        // The ignored director keeps playing to the end of the test, so only its place in this
        // list can explain the report arriving on time.
        var exit = MakeExit(g => { if (ignored is not null) g.playableDirectorsToIgnore = [ignored]; });

        exit.Enter();
        Assert.True(LevelGoal.Ending);
        Assert.Equal(1, exit.Started);
        // One frame plus 0.45 s is still short of the half second, so no row may have reported
        // yet; two seconds later a free exit has reported and a held one has not.
        EngineRuntime.StepSeconds(0.45f, Dt);
        Assert.Equal(0, exit.Reported);
        EngineRuntime.StepSeconds(2f, Dt);
        Assert.Equal(holds ? 0 : 1, exit.Reported);

        release();
        // For held rows the half second is counted from the release, not from the entry: nothing
        // after 0.45 s although the cat has stood there for over two seconds, and one report after
        // 0.55 s.
        EngineRuntime.StepSeconds(0.45f, Dt);
        Assert.Equal(holds ? 0 : 1, exit.Reported);
        EngineRuntime.StepSeconds(0.1f, Dt);
        Assert.Equal(1, exit.Reported);
    }

    [Fact]
    public void Without_waiting_for_dialogue_the_exit_reports_a_frame_and_half_a_second_later_even_during_a_cut_scene()
    {
        PlayingCutScene();
        var exit = MakeExit(g => g.waitForDialogueToFinish = false);

        exit.Enter();
        // The bounds sit close around the delay: 0.48 s is too early and 0.54 s is enough, with
        // the cut-scene still playing throughout.
        EngineRuntime.StepSeconds(0.48f, Dt);
        Assert.Equal(0, exit.Reported);
        EngineRuntime.StepSeconds(0.06f, Dt);
        Assert.Equal(1, exit.Reported);
    }

    [Fact]
    public void Leaving_before_the_load_cancels_and_a_second_entry_while_ending_does_nothing()
    {
        // The pause keeps the exit ending without reporting, which leaves time for a second entry
        // and a departure.
        PauseMenu.IsPaused = true;
        var exit = MakeExit();
        var second = new GameObject("SecondCat") { tag = "Player" };
        second.transform.position = new Vector3(-6, 0, 0);
        second.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        second.AddComponent<Rigidbody>().isKinematic = true;

        exit.Enter();
        // The second cat enters while the first is still inside, so Started staying at 1 shows
        // that an exit already ending ignores further entries.
        second.transform.position = exit.Goal.transform.position;
        Frame(2);
        Assert.Equal(1, exit.Started);

        // Moved out before Leave steps its frame, so both cats leave the trigger together and no
        // object tagged Player stays inside.
        second.transform.position = new Vector3(-6, 0, 0);
        exit.Leave();
        Assert.False(LevelGoal.Ending);
        // With the pause gone nothing holds the exit, so two seconds without a report prove that
        // leaving cancelled it.
        PauseMenu.IsPaused = false;
        EngineRuntime.StepSeconds(2f, Dt);
        Assert.Equal(0, exit.Reported);

        // A cancelled exit can be used again, so Started goes from 1 to 2.
        exit.Enter();
        Assert.Equal(2, exit.Started);
    }

    [Fact]
    public void The_exit_stays_ending_once_its_goal_is_gone_until_the_next_level_goal_wakes()
    {
        var exit = MakeExit();
        exit.Enter();

        // Ending is static and outlives the component. Destroying the goal does not clear it;
        // adding the next goal does, at once and without a frame in between.
        EngineObject.Destroy(exit.Goal.gameObject);
        Frame();
        Assert.True(LevelGoal.Ending);

        new GameObject("Next Exit").AddComponent<LevelGoal>();
        Assert.False(LevelGoal.Ending);
    }

    [Fact]
    public void The_completion_is_reported_to_the_game_manager_once()
    {
        var gm = new GameObject("GameController").AddComponent<GameManager>();
        var exit = MakeExit();

        // Called directly, with no cat in the trigger. Assert.Same compares references, so a
        // second call that stored a fresh stats object would fail even if its values were equal.
        exit.Goal.BeginLevelTransition();
        var stats = gm.lastLevelStats;
        exit.Goal.BeginLevelTransition();

        Assert.NotNull(stats);
        Assert.True(gm.endingLevel);
        Assert.Same(stats, gm.lastLevelStats);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_completion_sound_plays_only_when_the_exit_can_be_seen(bool visible)
    {
        var started = new List<string>();
        AudioSystem.InstanceStarted += i => started.Add(i.Path);
        var exit = MakeExit();
        // Visibility is read from the goal's renderer; Marker's is the only one MakeExit places
        // under the goal.
        exit.Goal.rend!.enabled = visible;

        exit.Enter();

        Assert.Equal(visible ? 1 : 0, started.Count(p => p == GoalSound));
    }
}
