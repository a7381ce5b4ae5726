/*
 * Tests timeline clips that hold a cut-scene until a condition is met. Held builds a director
 * whose wait clip spans 1 s to 1.5 s; the tests play it, step the engine and read director.time to
 * see whether it is held near 1 or has jumped past the end. A controllable flag covers the general
 * rules of holding, releasing, cutting short and replaying. The camera, power and card clips are
 * then each tried with their own condition.
 */
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

public class WaitClipTests : GameTest
{
    sealed class FlagBehaviour : WaitableBehaviour
    {
        /// <summary>
        /// Static, so a test can change it without reaching the behaviour that the clip creates. It
        /// outlives a test, which is why each test that uses FlagClip sets it before playing.
        /// </summary>
        public static bool Holds;
        public override bool waitableCondition => Holds;
    }

    sealed class FlagClip : ClipAsset<FlagBehaviour> { }

    sealed class AnyTrack : TrackAsset { }

    sealed class Node : PowerComponent { }

    /// <summary>A 4 s cut-scene with a wait clip from 1 s to 1.5 s.</summary>
    static PlayableDirector Held(PlayableAsset wait, params TimelineClip[] more)
    {
        // The second clip does no waiting; it spans 0 to 4 s and so gives the cut-scene its length
        // beyond the wait.
        var clips = new List<TimelineClip> { new() { asset = wait, start = 1, duration = 0.5 }, new() { asset = new CollectableCoreDescriptionCascadeClip(), start = 0, duration = 4 } };
        clips.AddRange(more);
        return TimelineFixture.Director(clips, track: new AnyTrack());
    }

    [Fact]
    public void A_wait_holds_the_cut_scene_where_it_began_and_jumps_past_the_clip_when_its_condition_holds()
    {
        FlagBehaviour.Holds = false;
        var director = Held(new FlagClip());
        director.Play();
        EngineRuntime.StepSeconds(3f, Dt);
        // Three seconds have passed, but the time stays within two frames of the clip's start.
        Assert.InRange(director.time, 1.0, 1.0 + 2 * Dt);
        FlagBehaviour.Holds = true;
        Frame(3);
        // The jump lands 0.01 s past the clip's end at 1.5, outside the clip, so the wait is not
        // entered again. The upper bound allows for the three frames stepped.
        Assert.InRange(director.time, 1.51, 1.51 + 3 * Dt);
        // From about 1.51 there are some 2.49 s left, so three seconds reach the end and the
        // director stops by itself.
        EngineRuntime.StepSeconds(3f, Dt);
        Assert.Equal(PlayState.Paused, director.state);
    }

    [Fact]
    public void A_condition_that_already_holds_jumps_past_the_clip_in_the_same_frame()
    {
        FlagBehaviour.Holds = true;
        var director = Held(new FlagClip());
        director.Play();
        // Just 0.05 s after the clip begins, playback is already beyond 1.51; a wait of even a few
        // frames would leave it near 1.
        EngineRuntime.StepSeconds(1.05f, Dt);
        Assert.InRange(director.time, 1.51, 1.51 + 4 * Dt);
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("interrupt")]
    [InlineData("stop")]
    public void A_wait_cut_short_lets_the_closing_clips_act_and_leaves_the_director_alone(string how)
    {
        FlagBehaviour.Holds = false;
        var core = Fixture.GameCore();
        var lockClip = new SetGameControlsLockStateClip { template = new() { cardController = true, interactableController = true } };
        var release = new SetGameControlsLockStateClip { template = new() { rewindAvailable = true } };
        var wait = new FlagClip();
        // The lock clip acts at the beginning and the release clip sits at 3 s, behind the wait.
        // Playback has not reached the release when the wait is cut short, so an unlocked hand
        // shows that the clip was still applied.
        var director = Held(wait, new TimelineClip { asset = lockClip, start = 0, duration = 0.2 }, new TimelineClip { asset = release, start = 3, duration = 1 });
        Fixture.Level();
        var supervisor = new GameObject("CutScenes").AddComponent<TimelineController>();
        Frame(2);
        director.Play();
        EngineRuntime.StepSeconds(1.5f, Dt);
        Assert.True(core.Hand.Locked);

        if (how == "skip") supervisor.StopTimeline();
        else if (how == "interrupt") new GameObject("Interrupt").AddComponent<InterruptTimelineForPlayback>().InterruptToNewPlayableDirector(TimelineFixture.Director(new CollectableCoreDescriptionCascadeClip(), 0, 1));
        else director.Stop();
        EngineRuntime.StepSeconds(0.5f, Dt);

        Assert.Equal(PlayState.Paused, director.state);
        // Skipping and interrupting apply the remaining release clip and unlock the hand. A plain
        // Stop does not, so the hand stays locked.
        Assert.Equal(how != "stop", !core.Hand.Locked);
        var graphTime = director.time;
        EngineRuntime.StepSeconds(0.5f, Dt);
        // A wait still running would move the time or resume playback; both must stay put for
        // another half second.
        Assert.Equal(graphTime, director.time);
        Assert.Equal(PlayState.Paused, director.state);
    }

    [Fact]
    public void Playing_the_cut_scene_anew_ends_the_old_wait_and_waits_again()
    {
        FlagBehaviour.Holds = false;
        var director = Held(new FlagClip());
        director.Play();
        EngineRuntime.StepSeconds(1.5f, Dt);
        director.time = 0;
        director.Play();
        EngineRuntime.StepSeconds(0.5f, Dt);
        // The old wait would have pulled the time back to about 1. Reading 0.5 shows that it ended
        // with the replay, and two more seconds show that the new run is held at the clip again.
        Assert.InRange(director.time, 0.5 - 2 * Dt, 0.5 + 2 * Dt);
        EngineRuntime.StepSeconds(2f, Dt);
        Assert.InRange(director.time, 1.0, 1.0 + 2 * Dt);
    }

    [Theory]
    [InlineData(30f, 20f, false)]
    [InlineData(30f, 30f, false)]
    [InlineData(30f, 31f, true)]
    [InlineData(-1f, 0f, true)]
    public void The_camera_wait_ends_past_its_angle(float minimum, float turned, bool ends)
    {
        var rig = new GameObject("Camera Rig").AddComponent<CameraController>();
        var wait = new WaitForCameraRotationClip { template = new() { minCameraRotation = minimum } };
        var director = Held(wait);
        director.Play();
        // The clip has begun by 1.2 s, so the turn happens during the wait.
        EngineRuntime.StepSeconds(1.2f, Dt);
        rig.transform.rotation = Quat.Euler(0, turned, 0);
        EngineRuntime.StepSeconds(0.2f, Dt);
        Assert.Equal(ends, director.time > 1.5);
    }

    [Fact]
    public void Turning_the_camera_twenty_degrees_and_back_never_ends_a_thirty_degree_wait()
    {
        var rig = new GameObject("Camera Rig").AddComponent<CameraController>();
        var director = Held(new WaitForCameraRotationClip { template = new() { minCameraRotation = 30 } });
        director.Play();
        EngineRuntime.StepSeconds(1.2f, Dt);
        rig.transform.rotation = Quat.Euler(0, 20, 0);
        Frame(3);
        // The two rotations cancel out, bringing the rig back to where it began. It has travelled
        // 40 degrees in total but was at most 20 away, so a wait that summed movement would
        // wrongly end.
        rig.transform.rotation = Quat.Euler(0, -20, 0) * Quat.Euler(0, 20, 0);
        Frame(3);
        Assert.InRange(director.time, 1.0, 1.0 + 2 * Dt);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_power_wait_reads_power_and_switch_together(bool powered, bool on, bool required)
    {
        var node = new GameObject("Node").AddComponent<Node>();
        Frame();
        node.hasPower = powered;
        node.activated = on;
        var clip = new WaitForPowerStateClip { powerComponent = new ExposedReference<PowerComponent> { exposedName = "Node" }, requiredPowerState = required };
        var director = Held(clip);
        // The clip names its node through an exposed reference that the director resolves, so the
        // binding is made before Play.
        director.SetReferenceValue("Node", node);
        director.Play();
        EngineRuntime.StepSeconds(1.3f, Dt);
        // Power and switch are combined first and then compared with the required state. Powered
        // but switched off counts as off, so it does not satisfy a wait for on.
        Assert.Equal((powered && on) == required, director.time > 1.5);
    }

    [Fact]
    public void The_card_wait_ends_once_the_hand_has_played_that_card_also_before_the_clip()
    {
        var core = Fixture.GameCore();
        var card = Resources.Load<CardDefinition>("Cards/Wait")!;
        var director = Held(new WaitForCardUsedClip { template = new() { cardToWaitFor = card } });
        director.Play();
        EngineRuntime.StepSeconds(1.3f, Dt);
        Assert.True(director.time < 1.5);
        // A different card is added first, to show that the wait looks for its own card and not
        // for any play.
        core.Hand.UsedCards.Add(Resources.Load<CardDefinition>("Cards/MoveForward1")!);
        Frame(3);
        Assert.True(director.time < 1.5);
        core.Hand.UsedCards.Add(card);
        Frame(3);
        Assert.True(director.time > 1.5);
    }
}
