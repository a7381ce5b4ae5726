/*
 * Runs cut scenes on stepped frames and checks who may start when: queued directors wait their
 * turn, interrupts cut in, deaths pick a voice line, and a skip ends what is playing. Directors
 * come from CutScene and must exist before Scene makes the supervisor, since it gathers its list
 * when it starts. The queue is static and shared by its components, so a test reads it through the
 * type and not through one instance. Timing is compared in frame numbers taken from the directors'
 * played and stopped events.
 */
using Corvella.Collectable;
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

public class CutSceneTests : GameTest
{
    static PlayableDirector CutScene(double seconds) => TimelineFixture.Director(new CollectableCoreDescriptionCascadeClip(), 0, seconds);

    /// <summary>A cat, the given directors (made before the supervisor, which lists them at start), the supervisor, a closed viewer.</summary>
    static (TimelineController supervisor, CollectableViewer viewer) Scene()
    {
        Fixture.Level();
        var supervisor = new GameObject("CutScenes").AddComponent<TimelineController>();
        var viewer = new GameObject("Viewer").AddComponent<CollectableViewer>();
        Frame(2);
        return (supervisor, viewer);
    }

    /// <summary>
    /// Fills in as directors start, so the caller must ask before anything plays. A missing key
    /// means not started, and a replay overwrites the earlier frame.
    /// </summary>
    static Dictionary<PlayableDirector, int> StartFrames(params PlayableDirector[] directors)
    {
        var frames = new Dictionary<PlayableDirector, int>();
        foreach (var d in directors) d.played += p => frames[p] = Time.frameCount;
        return frames;
    }

    /// <summary>
    /// Frames that pass between two queued starts on top of the first one's length and the
    /// one-second gap.
    /// </summary>
    const int HoldFrames = 2;
    /// <summary>
    /// Rounds because a quotient such as seconds / Dt can land just under a whole number, and a
    /// plain cast would then lose a frame.
    /// </summary>
    static int Frames(double seconds) => (int)Math.Round(seconds / Dt);

    [Theory]
    [InlineData("two queued while one plays")]
    [InlineData("one skipped after a second")]
    [InlineData("a failing condition")]
    [InlineData("the viewer open")]
    public void Queued_cut_scenes_start_one_by_one_when_nothing_plays(string scenario)
    {
        var first = CutScene(1);
        var a = CutScene(0.5);
        var b = CutScene(0.5);
        var (supervisor, viewer) = Scene();
        var queue = new GameObject("Queue").AddComponent<QueueTimelineForPlayback>();
        var started = StartFrames(a, b);
        Frame();
        switch (scenario)
        {
            case "two queued while one plays":
            {
                int stoppedAt = -1;
                first.stopped += _ => stoppedAt = Time.frameCount;
                first.Play();
                queue.QueuePlayableDirector(a);
                queue.QueuePlayableDirector(b);
                EngineRuntime.StepSeconds(4f, Dt);
                // A director that was not queued is waited out too: the first queued one starts on
                // the frame after it stops.
                Assert.Equal(stoppedAt + 1, started[a]);
                // The next start is counted from the previous start: 0.5 s of clip, 1 s of gap,
                // then the hold frames.
                Assert.Equal(started[a] + Frames(0.5 + 1) + HoldFrames, started[b]);
                break;
            }
            case "one skipped after a second":
            {
                var longOne = CutScene(3);
                // This director was made after the supervisor built its list, so it has to be
                // added by hand or StopTimeline would not reach it.
                supervisor.directorsToCheckInChache.Add(longOne);
                queue.QueuePlayableDirector(longOne);
                queue.QueuePlayableDirector(a);
                var longStart = StartFrames(longOne);
                Frame();
                EngineRuntime.StepSeconds(1f, Dt);
                supervisor.StopTimeline();
                EngineRuntime.StepSeconds(4f, Dt);
                Assert.Equal(PlayState.Paused, longOne.state);
                // Skipping does not shorten the queue's wait. The long scene stops soon after the
                // first second, yet the next one starts only after the full 3 s plus the 1 s gap.
                Assert.Equal(longStart[longOne] + Frames(3 + 1) + HoldFrames, started[a]);
                break;
            }
            case "a failing condition":
            {
                var toggle = new GameObject("Toggle").AddComponent<PowerToggle>();
                toggle.currentFlowA = false;
                queue.useToggleSpecificPowerSystemCondition = true;
                queue.powerToggleComponent = toggle;
                queue.requiredPowerFlowToA = true;
                queue.QueuePlayableDirector(a);
                // A request made while the condition fails is dropped, not held, so it must be
                // queued again once the power flows.
                Assert.True(QueueTimelineForPlayback.TimelineQueueEmpty);
                toggle.currentFlowA = true;
                queue.QueuePlayableDirector(a);
                int handedAt = Time.frameCount;
                Frame(3);
                Assert.Equal(handedAt + 1, started[a]);
                break;
            }
            case "the viewer open":
            {
                viewer.systemActive = true;
                queue.QueuePlayableDirector(a);
                EngineRuntime.StepSeconds(1f, Dt);
                // An open viewer keeps the request waiting without losing it; closing the viewer
                // releases it on the next frame.
                Assert.DoesNotContain(a, started.Keys);
                viewer.systemActive = false;
                int closedAt = Time.frameCount;
                Frame(3);
                Assert.Equal(closedAt + 1, started[a]);
                break;
            }
        }
    }

    /// <summary>
    /// The loop that empties the queue is shared, so the test removes the first component and then
    /// hands a director to the second, which must still get it played. It then removes both and
    /// checks that a component created later starts the loop afresh.
    /// </summary>
    [Fact]
    public void The_shared_loop_outlives_a_queue_component_while_another_lives()
    {
        var a = CutScene(0.5);
        Scene();
        var leaving = new GameObject("Queue 30").AddComponent<QueueTimelineForPlayback>();
        var next = new GameObject("Queue 31").AddComponent<QueueTimelineForPlayback>();
        Frame();
        EngineObject.Destroy(leaving.gameObject);
        Frame();
        Assert.True(QueueTimelineForPlayback.TimelineQueueEmpty);
        var started = StartFrames(a);
        next.QueuePlayableDirector(a);
        Frame(3);
        Assert.Contains(a, started.Keys);
        Assert.True(QueueTimelineForPlayback.TimelineQueueEmpty);

        EngineObject.Destroy(next.gameObject);
        Frame();
        var b = CutScene(0.5);
        var late = StartFrames(b);
        // Empties the static queue so that only the new component's request is left to play.
        QueueTimelineForPlayback.ClearQueue();
        // The director is queued with no frame run since the component was added, so the request
        // has to survive until the loop is going.
        new GameObject("Stray").AddComponent<QueueTimelineForPlayback>().QueuePlayableDirector(b);
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.Contains(b, late.Keys);
    }

    /// <summary>
    /// The interrupt moves the playing 5 s scene to its last tenth of a second, about 4.9, and lets
    /// it run out, so stopped comes before the skip event. The replacement plays a quarter second
    /// after the request, with two frames of tolerance.
    /// </summary>
    [Fact]
    public void An_interrupt_ends_the_playing_cut_scene_announces_the_skip_then_plays_a_quarter_second_later()
    {
        var playing = CutScene(5);
        var next = CutScene(2);
        var (supervisor, _) = Scene();
        var order = new List<string>();
        float interruptedAt = 0f, nextAt = 0f;
        playing.stopped += _ => order.Add("stopped");
        supervisor.onTimelineSkipped.AddListener(() => order.Add("skipped"));
        next.played += _ => { order.Add("played"); nextAt = Time.time; };
        var interrupt = new GameObject("Interrupt").AddComponent<InterruptTimelineForPlayback>();
        interrupt.TriggerOnce = true;
        playing.Play();
        Frame();

        interruptedAt = Time.time;
        interrupt.InterruptToNewPlayableDirector(next);
        Frame();
        Assert.InRange(playing.time, 4.85, 4.95);
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.Equal(["stopped", "skipped", "played"], order);
        Assert.InRange(nextAt - interruptedAt, 0.25f, 0.25f + 2 * Dt);

        // The 2 s scene is still running here, so it is stopped first; otherwise a Playing state
        // could not tell a refused interrupt from an accepted one.
        next.Stop();
        interrupt.InterruptToNewPlayableDirector(next);
        EngineRuntime.StepSeconds(0.5f, Dt);
        // With TriggerOnce set the second request does nothing until ResetTriggered re-arms the
        // component.
        Assert.Equal(PlayState.Paused, next.state);
        interrupt.ResetTriggered();
        interrupt.InterruptToNewPlayableDirector(next);
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.Equal(PlayState.Playing, next.state);
    }

    [Fact]
    public void A_queued_cut_scene_waits_out_an_interrupts_pause_and_the_line_it_plays()
    {
        var opening = CutScene(5);
        var deathLine = CutScene(1);
        var queued = CutScene(0.5);
        Scene();
        var queue = new GameObject("Queue").AddComponent<QueueTimelineForPlayback>();
        var started = StartFrames(deathLine, queued);
        opening.Play();
        Frame();
        // Queued before the interrupt within the same frame, so plain request order would put this
        // scene ahead of the death line.
        queue.QueuePlayableDirector(queued);
        new GameObject("Interrupt").AddComponent<InterruptTimelineForPlayback>().InterruptToNewPlayableDirector(deathLine);
        EngineRuntime.StepSeconds(3f, Dt);
        Assert.True(started[deathLine] < started[queued], $"the line started at frame {started[deathLine]}, the queued one at {started[queued]}");
        // The quarter-second pause, when nothing plays, must not let the queued scene slip in, and
        // the 1 s line must then run its full length first.
        Assert.True(started[queued] - started[deathLine] >= Frames(1));
    }

    [Fact]
    public void An_interrupt_in_a_scene_without_a_supervisor_just_plays_its_director()
    {
        var director = CutScene(2);
        new GameObject("Interrupt").AddComponent<InterruptTimelineForPlayback>().InterruptToNewPlayableDirector(director);
        // 0.3 s is just past the interrupt's quarter-second pause, which is long enough for the
        // director to have started.
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// The second value is the pool the death draws from. Back and left run-overs fold into the
    /// front pool, while fire, floor shock and default keep their own.
    /// </summary>
    [Theory]
    [InlineData(EDeathType.RunOverBack, EDeathType.RunOverFront)]
    [InlineData(EDeathType.RunOverLeft, EDeathType.RunOverFront)]
    [InlineData(EDeathType.RunOverFront, EDeathType.RunOverFront)]
    [InlineData(EDeathType.Fire, EDeathType.Fire)]
    [InlineData(EDeathType.FloorShock, EDeathType.FloorShock)]
    [InlineData(EDeathType.Default, EDeathType.Default)]
    public void A_death_plays_a_line_of_its_folded_kind_once_until_re_armed(EDeathType death, EDeathType pool)
    {
        var (_, cat) = Fixture.Level();
        var voice = new GameObject("Death VO");
        // The object stays inactive while the director is added, so playOnAwake is already off
        // when it wakes and no stray play is counted.
        voice.SetActive(false);
        var deathDirector = voice.AddComponent<PlayableDirector>();
        deathDirector.playOnAwake = false;
        voice.SetActive(true);
        var lines = new GameObject("Death Lines").AddComponent<PlayerDeathInterruptTimelineForPlayback>();
        lines.deathDirector = deathDirector;
        lines.TriggerOnce = true;
        int played = 0;
        deathDirector.played += _ => played++;
        Frame(2);

        var data = Resources.Load<DeathDataScriptable>(PlayerDeathInterruptTimelineForPlayback.DataPath)!;
        // Rebuilds the pool from the loaded data in file order, merging the entries whose death
        // type folds to the same kind. The comparison below is order-sensitive.
        var expected = data.DeathLines.Where(e => PlayerDeathInterruptTimelineForPlayback.Fold(e.DeathType) == pool).SelectMany(e => e.Timelines).OfType<TimelineAsset>().ToList();
        // With at least two lines in the pool, which one plays is open, so the test checks only
        // that the chosen asset belongs to it.
        Assert.True(expected.Count >= 2);
        Assert.Equal(expected, lines.DeathLines[pool]);

        cat.onPlayerDeath.Invoke(death);
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(1, played);
        Assert.Contains(deathDirector.playableAsset, expected);

        cat.onPlayerDeath.Invoke(death);
        EngineRuntime.StepSeconds(0.3f, Dt);
        // The second death is swallowed because TriggerOnce has been spent; after ResetTriggered
        // the third one plays.
        Assert.Equal(1, played);
        lines.ResetTriggered();
        cat.onPlayerDeath.Invoke(death);
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(2, played);
    }

    /// <summary>
    /// The interrupt and the trigger volume sit on the interrupted director's own object, and both
    /// begin as already used. The death must clear both so that the scene can be set off again on a
    /// retry.
    /// </summary>
    [Fact]
    public void A_death_re_arms_the_interrupted_cut_scenes_own_interrupt_and_trigger()
    {
        var interrupted = CutScene(5);
        var own = interrupted.gameObject.AddComponent<InterruptTimelineForPlayback>();
        own.triggered = true;
        var volume = interrupted.gameObject.AddComponent<GenericOnTrigger>();
        volume.triggeredEnter = true;
        var voice = CutScene(1);
        var (supervisor, _) = Scene();
        var lines = new GameObject("Death Lines").AddComponent<PlayerDeathInterruptTimelineForPlayback>();
        lines.deathDirector = voice;
        Frame();
        interrupted.Play();
        // The supervisor needs frames to notice the playing director, and the death handling
        // relies on it to know which scene was interrupted.
        Frame(2);
        Assert.Same(interrupted, supervisor.CurrentPlayingDirector);

        Player.Instance!.onPlayerDeath.Invoke(EDeathType.Lazer);
        // No frame runs after the event, so the re-arming must happen within the Invoke call
        // itself.
        Assert.False(own.triggered);
        Assert.False(volume.triggeredEnter);
    }

    [Fact]
    public void The_first_playing_director_in_list_order_is_current_and_a_skip_brings_both_to_their_last_tenth()
    {
        var first = CutScene(5);
        var second = CutScene(3);
        var (supervisor, _) = Scene();
        int skipped = 0;
        supervisor.onTimelineSkipped.AddListener(() => skipped++);
        Assert.False(supervisor.AnyPlaying || supervisor.CachedDirectorsPlaying || supervisor.initialDirectorIsPlaying);
        // Started in reverse of their list order, so that being current cannot come from having
        // played first.
        second.Play();
        first.Play();
        Frame();
        Assert.Same(first, supervisor.CurrentPlayingDirector);
        supervisor.StopTimeline();
        Frame();
        // A skip does not stop a director outright; it jumps to its length less 0.1 s, here 4.9
        // and 2.9, and the rest plays out.
        Assert.InRange(first.time, 4.9, 4.9 + 2 * Dt);
        Assert.InRange(second.time, 2.9, 2.9 + 2 * Dt);
        EngineRuntime.StepSeconds(0.15f, Dt);
        // 0.15 s covers the remaining tenth, so both have ended, and the skip event fired once for
        // the two of them.
        Assert.Equal((PlayState.Paused, PlayState.Paused, 1), (first.state, second.state, skipped));
        Frame();
        Assert.False(supervisor.AnyPlaying);
    }

    /// <summary>
    /// Both the loader and the scene's own start can bring the initial director in. If both did so
    /// for one load, the count would be 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void The_initial_cut_scene_plays_once_whether_the_loader_or_the_scene_start_brings_it(bool throughLoader, int plays)
    {
        const string WithCutScene = """
            { "objects": [
              { "name": "Level", "components": [ { "$type": "LevelManager" } ] },
              { "id": "intro", "name": "Intro", "components": [ { "$type": "PlayableDirector", "playOnAwake": false, "playableAsset": "Timelines/Levels/DealHand" } ] },
              { "name": "CutScenes", "components": [ { "$type": "TimelineController", "initialDirectorToPlay": "#intro" } ] } ] }
            """;
        SceneLoadingFixture.UseScenes(DataDir, (1, "Splash", SceneLoadingFixture.Empty), (2, "Menu", SceneLoadingFixture.Empty),
            (4, "Act_1_Level_1_Intro", WithCutScene));
        int played = 0;
        PlayableDirector? intro = null;
        void Count(Scene scene, LoadSceneMode mode)
        {
            // Counts only for scene 4 and hooks its director once. Working from sceneLoaded
            // attaches the counter as the scene arrives, so Count must be subscribed before the
            // load begins.
            if (intro is not null || scene.buildIndex != 4) return;
            intro = EngineObject.FindFirstObjectByType<TimelineController>()!.initialDirectorToPlay!;
            intro.played += _ => played++;
        }
        if (throughLoader)
        {
            var core = SceneLoadingFixture.GameCore();
            SceneManager.sceneLoaded += Count;
            SceneLoadingFixture.Load(core.Loader, 4);
            EngineRuntime.StepSeconds(2f, Dt);
        }
        else
        {
            SceneManager.sceneLoaded += Count;
            Fixture.Level();
            SceneManager.LoadSceneAsync(4, LoadSceneMode.Additive);
            // the scene file is read on the machine's clock
            Assert.True(SceneLoadingFixture.StepUntil(() => SceneManager.GetSceneByBuildIndex(4).isLoaded, 20f));
            EngineRuntime.StepSeconds(2f, Dt);
        }
        Assert.Equal(plays, played);
    }
}
