/*
 * Checks timeline playback through PlayableDirector: clip weights, behaviour hooks, wrap modes,
 * signals, bindings and the control, audio and animation tracks. The helpers build a timeline from
 * tracks and clips in code and hand it to a director that does not start by itself; a test then
 * plays and steps it, or sets a time and calls Evaluate. Results are read from two shared static
 * lists, Calls for hooks and signals and ProbeTrack.Frames for what the mixer saw. The first step
 * after Play evaluates time 0, so n steps reach (n - 1) quarter seconds.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Xunit;

namespace Engine.Tests;

public class TimelineTests : EngineTest
{
    /// <summary>
    /// A quarter second is exact in binary, so summed times such as 0.75 can be compared without a
    /// tolerance.
    /// </summary>
    const float Dt = 0.25f;
    static void Step(int frames = 1) => EngineRuntime.StepFrames(frames, Dt);

    /// <summary>
    /// The list is static and xUnit makes a new instance of this class for each test case, so
    /// clearing here keeps one case's frames out of the next.
    /// </summary>
    public TimelineTests() => ProbeTrack.Frames.Clear();

    /// <summary>
    /// Without an asset the clip gets a probe that logs under the label; when an asset is passed
    /// the label is not used.
    /// </summary>
    static TimelineClip Clip(double start, double duration, PlayableAsset? asset = null, double easeIn = 0, double easeOut = 0, string label = "clip") =>
        new() { start = start, duration = duration, easeIn = easeIn, easeOut = easeOut, asset = asset ?? new ProbeClip { template = new ProbeBehaviour { label = label } } };

    /// <summary>
    /// The track name matters beyond display: it is the key that SetGenericBinding uses in the
    /// tests below.
    /// </summary>
    static T Track<T>(string name, params TimelineClip[] clips) where T : TrackAsset, new()
    {
        var t = new T { name = name };
        t.clips.AddRange(clips);
        return t;
    }

    static TimelineAsset Timeline(params TrackAsset[] tracks)
    {
        var a = DataAsset.Create<TimelineAsset>();
        a.name = "Test";
        a.tracks.AddRange(tracks);
        return a;
    }

    static PlayableDirector Director(TimelineAsset asset, DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var d = new GameObject("Director").AddComponent<PlayableDirector>();
        // Turned off before the asset is assigned, so playback starts only when a test asks for
        // it.
        d.playOnAwake = false;
        d.extrapolationMode = wrap;
        d.playableAsset = asset;
        return d;
    }

    static int Count(string call) => Calls.Count(c => c == call);

    [Theory]
    [InlineData(0.5, 1f, 0f)]
    [InlineData(1.0, 0f, 0f)]
    [InlineData(1.25, 0f, 0.5f)]
    [InlineData(1.5, 0f, 1f)]
    [InlineData(2.5, 0f, 0.5f)]
    [InlineData(3.0, 0f, 0f)]
    public void MixerSeesEveryClipWeightFromEaseInAndOut(double time, float plain, float eased)
    {
        // The clips cover 0 to 1 and 1 to 3. At 1.0 the first has already ended and the second is
        // at the start of its ease-in, so both weigh 0; at 1.25 the second is at 0.25 / 0.5, and
        // at 2.5 it is at (3 - 2.5) / 1, both 0.5.
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 1), Clip(1, 2, easeIn: 0.5, easeOut: 1))));
        d.time = time;
        d.Evaluate();
        Assert.Equal([plain, eased], ProbeTrack.Frames[^1].weights);
    }

    [Fact]
    public void ClipBehavioursAreFreshEachPlayAndActOnceAboveHalfWeight()
    {
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 2, easeIn: 1, label: "c"))));
        d.Play();
        // With a one second ease-in the weight equals the time, and the probe needs more than 0.5,
        // so it acts at 0.75 and not at 0.5.
        Step(4); // up to 0.75: the weight passes 0.5
        Assert.Equal(1, Count("c:act"));

        d.time = 0.25; // back below half weight within the same play
        Step(3);
        Assert.Equal(1, Count("c:act"));

        Assert.True(EngineRuntime.StepUntil(() => d.state == PlayState.Paused, 5f, Dt));
        d.Play();
        Step(4);
        Assert.Equal(2, Count("c:act"));
        Assert.Equal(2, Count("c:create"));
        // Only the first play has ended, so one behaviour is destroyed while the second is still
        // alive.
        Assert.Equal(1, Count("c:destroy"));
    }

    [Fact]
    public void HooksAndNoticesFollowPlayPauseResumeLeavingAndStop()
    {
        // the activation clip only keeps the timeline going after the probe's clip
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 1, label: "c")), Track<ActivationTrack>("Unbound", Clip(0, 10, new ActivationPlayableAsset()))));
        var notices = new List<string>();
        d.played += _ => notices.Add("played");
        d.paused += _ => notices.Add("paused");
        d.stopped += _ => notices.Add("stopped");

        d.Play();
        Step();
        d.Pause();
        Step(2);
        // Just the frame at time 0 ran before the pause, and the two paused steps do not move the
        // time.
        Assert.Equal(0, d.time);
        d.Resume();
        Step();
        Assert.Equal(0.25, d.time);
        Step(3); // 1.0: past the clip
        Assert.Equal(["c:create", "c:play", "c:act", "c:pause", "c:play", "c:pause"], Calls);
        d.Stop();

        Assert.Equal("c:destroy", Calls[^1]);
        // Leaving the clip at 1.0 pauses the clip's behaviour but not the director, so that pause
        // has no notice here.
        Assert.Equal(["played", "paused", "played", "stopped"], notices);
        Assert.False(d.playableGraph.IsValid());
        Assert.Equal(0, d.time);
    }

    [Fact]
    public void WrittenTimeIsTheTimeEvaluatedAndRootSpeedZeroHolds()
    {
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 4))));
        d.Play();
        Step(3);
        d.time = 2;
        Step(2);
        var root = d.playableGraph.GetRootPlayable(0);
        root.SetSpeed(0);
        Step(3);
        root.SetSpeed(1);
        Step();
        // The written 2 is evaluated as it is, not as 2.25. The three steps at speed 0 still
        // process frames, which repeats 2.25, and playback then goes on from there.
        Assert.Equal([0, 0.25, 0.5, 2, 2.25, 2.25, 2.25, 2.25, 2.5], ProbeTrack.Frames.Select(f => f.time));
        Assert.Equal(PlayState.Playing, d.state);
    }

    [Theory]
    [InlineData(ClipExtrapolation.None, ClipExtrapolation.None, 1.5, "")]
    [InlineData(ClipExtrapolation.Hold, ClipExtrapolation.None, 1.5, "A@1")]
    [InlineData(ClipExtrapolation.None, ClipExtrapolation.Hold, 1.5, "B@0")]
    [InlineData(ClipExtrapolation.Hold, ClipExtrapolation.None, 2.5, "B@0.5")]
    public void HoldExtrapolationKeepsTheEdgeFrameUntilTheNeighbour(ClipExtrapolation afterA, ClipExtrapolation beforeB, double time, string active)
    {
        var a = Clip(0, 1, label: "A");
        a.postExtrapolation = afterA;
        var b = Clip(2, 1, label: "B");
        b.preExtrapolation = beforeB;
        var d = Director(Timeline(Track<ProbeTrack>("Probe", a, b)));
        d.time = time;
        d.Evaluate();
        // Input 0 of the root is the mixer of the only track, and its inputs follow clip order: 0
        // is A, 1 is B.
        var mixer = d.playableGraph.GetRootPlayable(0).GetInput(0);
        var seen = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var clip = mixer.GetInput(i);
            if (clip.GetPlayState() == PlayState.Playing) seen.Add($"{(i == 0 ? "A" : "B")}@{clip.GetTime()}");
        }
        // The gap runs from 1 to 2. Holding A keeps it at its end, local time 1, and holding B
        // keeps it at its start, 0. At 2.5 B itself is running at 0.5 and A's hold is over.
        Assert.Equal(active, string.Join(",", seen));
    }

    [Theory]
    [InlineData(DirectorWrapMode.None, PlayState.Paused, 0.0, 1.0, 1)]
    [InlineData(DirectorWrapMode.Hold, PlayState.Playing, 1.0, 1.0, 0)]
    [InlineData(DirectorWrapMode.Loop, PlayState.Playing, 0.25, 0.25, 0)]
    public void EndOfTheTimelineFollowsTheWrapMode(DirectorWrapMode mode, PlayState state, double time, double lastFrame, int stops)
    {
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 1))), mode);
        int stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();
        // The sixth step would reach 1.25. None evaluates a last frame at 1 and then resets the
        // time to 0, Hold stays at 1 and keeps playing, and Loop wraps to 0.25.
        Step(6); // 1.25 s of a 1 s timeline
        Assert.Equal(state, d.state);
        Assert.Equal(time, d.time);
        Assert.Equal(lastFrame, ProbeTrack.Frames[^1].time);
        Assert.Equal(stops, stopped);
    }

    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, 0.0)]
    [InlineData(DirectorUpdateMode.UnscaledGameTime, 0.5)]
    public void UnscaledDirectorsPlayWhileTheGameIsPaused(DirectorUpdateMode mode, double time)
    {
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 4))));
        d.timeUpdateMode = mode;
        Time.timeScale = 0f;
        d.Play();
        Step(3);
        // Three steps give 0, 0.25 and 0.5 on unscaled time; on game time a scale of 0 adds
        // nothing.
        Assert.Equal(time, d.time);
    }

    [Fact]
    public void TimelineFileNamingAnUnknownClipTypeLoadsWithoutThatClip()
    {
        // With strict content off, the bad clip is reported and skipped so that the rest of the
        // file can load.
        Content.Strict = false;
        var lines = new List<string>();
        Log.LineLogged += (_, line) => lines.Add(line);
        var t = Resources.Load<TimelineAsset>("Timelines/UnknownClip");
        Assert.NotNull(t);
        var clip = Assert.Single(t.tracks[0].clips);
        Assert.Equal(1, clip.start);
        Assert.Contains(lines, l => l.Contains("NoSuchClip"));
        Assert.Contains(lines, l => l.Contains("'Door' clip 0") && l.Contains("skipped"));

        // the rest plays, the game's own track and clip types included
        Director(t).Play();
        Step();
        Assert.Equal(["file:create", "file:play", "file:act"], Calls);
    }

    [Fact]
    public void SceneBindingsDriveActivationAnimatorAndSignalTracks()
    {
        EngineRuntime.LoadSceneNow("Scenes/Cutscene.scene.json");
        var d = EngineObject.FindFirstObjectByType<PlayableDirector>()!;
        var door = Assert.IsType<GameObject>(d.GetGenericBinding("Door"));
        var cat = Assert.IsType<Animator>(d.GetGenericBinding("Cat"));
        Assert.Equal(PlayState.Playing, d.state);

        // Loading the scene has already started the director; writing 0 makes the next step
        // evaluate exactly 0, which the times noted below count from.
        d.time = 0;
        Step(3); // 0.5: the door's clip began, the jump trigger was set at 0.25
        Assert.True(door.activeSelf);
        Assert.True(cat.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Step(4); // 1.5: the door's clip is over
        Assert.False(door.activeSelf);
        Assert.Empty(Calls);
        Step(2); // 2.0: the end signal, and the end of the timeline
        Assert.Equal(["OnEnd"], Calls);
        Assert.Equal(PlayState.Paused, d.state);
    }

    [Fact]
    public void SignalsFireWhenPlaybackPassesThemNotWhenTheTimeJumps()
    {
        var listener = new GameObject("Listener");
        listener.AddComponent<CutsceneListener>();
        var track = new SignalTrack { name = "Bus" };
        // The track has no clips, so the last signal, at 1, gives the loop its length.
        track.signals.AddRange([new() { time = 0, signal = "Ping" }, new() { time = 0.5, signal = "Pong" }, new() { time = 1, signal = "Ping" }]);
        var d = Director(Timeline(track), DirectorWrapMode.Loop);
        d.SetGenericBinding("Bus", listener);
        d.Play();
        Step(3); // 0, 0.25, 0.5
        Assert.Equal(["Ping", "Pong"], Calls);
        d.time = 0.9;
        Step(); // a jump passes nothing
        Assert.Equal(["Ping", "Pong"], Calls);
        Step(); // 1.15 loops to 0.15: the end of one pass and the start of the next
        Assert.Equal(["Ping", "Pong", "Ping", "Ping"], Calls);
    }

    [Fact]
    public void ControlTrackPlaysTheChildDirectorDuringItsClip()
    {
        // The child is never played directly. Its own timeline lasts 5 seconds, so if it stops
        // when the parent ends at 2, the control track stopped it.
        var child = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 5))));
        var parent = Director(Timeline(Track<ControlTrack>("Child", Clip(1, 1, new ControlPlayableAsset()))));
        parent.SetGenericBinding("Child", child);
        int childStops = 0;
        child.stopped += _ => childStops++;

        parent.Play();
        Step(4); // 0.75
        Assert.Equal(PlayState.Paused, child.state);
        Step(3); // 1.25, 1.5: the child follows the clip's time, not its own clock
        Assert.Equal(PlayState.Playing, child.state);
        // The parent is at 1.5 and the clip starts at 1, which puts the child at 0.5.
        Assert.Equal(0.5, child.time);
        Step(2); // the parent ends at 2
        Assert.Equal(PlayState.Paused, parent.state);
        Assert.Equal(PlayState.Paused, child.state);
        Assert.Equal(1, childStops);
    }

    [Fact]
    public void AudioClipPlaysItsEventWhenReachedNotWhenJumpedInto()
    {
        var heard = new List<(string path, Vector3? at)>();
        TimelineAudio.PlayOneShot = (path, at) => heard.Add((path, at));
        try
        {
            var speaker = new GameObject("Speaker");
            speaker.transform.position = new Vector3(1, 2, 3);
            var d = Director(Timeline(Track<AudioTrack>("Sfx", Clip(0.5, 1, new AudioPlayableAsset { eventPath = "event:/SFX/Meow" }))));
            d.SetGenericBinding("Sfx", speaker);
            d.Play();
            // These steps evaluate 0 to 0.75 and reach the clip's start at 0.5 once; the event is
            // placed at the bound object's position.
            Step(4);
            Assert.Equal([("event:/SFX/Meow", (Vector3?)new Vector3(1, 2, 3))], heard);
            d.time = 0;
            Step();
            // Time 1 lies inside the clip, but playback did not cross its start to get there, so
            // no second event is heard.
            d.time = 1;
            Step();
            Assert.Single(heard);
        }
        finally { TimelineAudio.PlayOneShot = null; }
    }

    [Fact]
    public void AnimationTrackBlendsItsClipOverTheAnimatorPose()
    {
        var cat = new GameObject("Cat");
        var body = new GameObject("Body");
        body.transform.SetParent(cat.transform, false);
        AnimationClip Height(float y)
        {
            var c = DataAsset.Create<AnimationClip>();
            c.curves.Add(new ClipCurve { path = "Body", property = "localPosition.y", curve = AnimationCurve.Constant(0, 2, y) });
            return c;
        }
        var controller = DataAsset.Create<AnimatorController>();
        controller.layers.Add(new AnimatorControllerLayer { states = [new AnimatorState { name = "Stand", clip = Height(1), loop = true }] });
        cat.AddComponent<Animator>().runtimeAnimatorController = controller;

        // The duration given is 0, yet the clip still eases in over a full second, so a zero here
        // does not make an empty clip.
        var d = Director(Timeline(Track<AnimationTrack>("Cat", Clip(0, 0, new AnimationPlayableAsset { clip = Height(3) }, easeIn: 1))));
        d.SetGenericBinding("Cat", cat);
        d.Play();
        Step();
        Assert.Equal(1f, body.transform.localPosition.Y, 4);
        Step(2); // half weight: half way from the animator's pose to the clip's
        // The animator holds the body at 1 and the clip at 3; at time 0.5 the weight is 0.5,
        // giving 1 + (3 - 1) * 0.5 = 2.
        Assert.Equal(2f, body.transform.localPosition.Y, 4);
        Step(2);
        Assert.Equal(3f, body.transform.localPosition.Y, 4);
    }

    [Fact]
    public void ExposedReferencesResolveThroughTheDirectorBindings()
    {
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 1, new PointAtClip { target = new() { exposedName = "Target" } }))));
        d.Play();
        // The reference is resolved while the graph is built, so setting it does not change the
        // running graph; the second Play builds a new one and finds the lamp. A GameObject is
        // given although the clip asks for a Transform.
        d.SetReferenceValue("Target", new GameObject("Lamp"));
        d.Play();
        Assert.Equal(["resolved:none", "resolved:Lamp"], Calls);
    }

    [Fact]
    public void SwappingTheTimelineOrSwitchingOffStopsTheDirector()
    {
        var d = Director(Timeline(Track<ProbeTrack>("Probe", Clip(0, 5))));
        int stopped = 0;
        d.stopped += _ => stopped++;
        d.Play();
        Step();
        // Assigning another timeline stops playback and drops the graph at once, without a frame
        // being stepped.
        d.playableAsset = Timeline(Track<ProbeTrack>("Probe", Clip(0, 3)));
        Assert.Equal(1, stopped);
        Assert.False(d.playableGraph.IsValid());

        d.Play();
        d.gameObject.SetActive(false);
        Assert.Equal(2, stopped);
        // With playOnAwake on, switching the object back on starts playback by itself, and the
        // duration of 3 shows that it is the new timeline.
        d.playOnAwake = true;
        d.gameObject.SetActive(true);
        Assert.Equal(PlayState.Playing, d.state);
        Assert.Equal(3, d.duration);
    }
}
