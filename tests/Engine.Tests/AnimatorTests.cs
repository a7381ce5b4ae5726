/*
 * Checks the Animator from single conditions up to a whole controller loaded from content. Most
 * tests build their controller in code with the small factories (Param, Layer, State, To, When,
 * Hold), put it on a two-object cat with Rig and move time on with Step. Clip events reach
 * EventListener, which writes them to the static list EngineTest.Calls, where the tests read them.
 * Expected values are worked out from frame counts, so a change to Dt upsets the timing tests.
 */
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Records animation events it receives into <see cref="EngineTest.Calls"/>.</summary>
public class EventListener : ScriptBehaviour
{
    /// <summary>
    /// The Animator finds these methods by the functionName of a clip's event, so a rename here has
    /// to be matched in the clips, including those loaded from content.
    /// </summary>
    void Footstep(string side) => EngineTest.Calls.Add("Footstep:" + side);
    void Landed() => EngineTest.Calls.Add("Landed");
    void Begin() => EngineTest.Calls.Add("Begin");
    void Mid() => EngineTest.Calls.Add("Mid");
}

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// An exact binary fraction, so frame times add up without rounding and a step can land exactly
    /// on an exit time or a clip's end.
    /// </summary>
    const float Dt = 0.125f;
    static void Step(int frames = 1) => EngineRuntime.StepFrames(frames, Dt);

    /// <summary>A clip holding "Body" at height <paramref name="y"/>.</summary>
    static AnimationClip Hold(float y, float length = 1f, WrapMode wrap = WrapMode.Loop, params AnimationEvent[] events)
    {
        var c = DataAsset.Create<AnimationClip>();
        c.length = length;
        c.wrapMode = wrap;
        // The path is looked up from the Animator's object, so the rig needs a child of this name.
        // The height is constant, which leaves blend weights as the only thing that can change the
        // result.
        c.curves.Add(new ClipCurve { path = "Body", property = "localPosition.y", curve = AnimationCurve.Constant(0, length, y) });
        c.events.AddRange(events);
        return c;
    }

    /// <summary>
    /// With loop left null, the clip's wrapMode decides whether the state repeats, as
    /// EventsFireOncePerPass needs. A state without a clip gets its length from duration.
    /// </summary>
    static AnimatorState State(string name, AnimationClip? clip = null, float duration = 0, bool? loop = null, params AnimatorStateTransition[] transitions) =>
        new() { name = name, clip = clip, duration = duration, loop = loop, transitions = transitions.ToList() };

    /// <summary>
    /// Without conditions the transition has nothing to wait for. Tests that need an exit time or a
    /// blend set it on the returned object.
    /// </summary>
    static AnimatorStateTransition To(string state, params AnimatorCondition[] conditions) => new() { to = state, conditions = conditions.ToList() };

    static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0) => new() { parameter = parameter, mode = mode, threshold = threshold };

    static AnimatorControllerParameter Param(string name, AnimatorControllerParameterType type) => new() { name = name, type = type };

    static AnimatorController Controller(AnimatorControllerParameter[] parameters, params AnimatorControllerLayer[] layers)
    {
        var c = DataAsset.Create<AnimatorController>();
        c.name = "Test";
        c.parameters.AddRange(parameters);
        c.layers.AddRange(layers);
        return c;
    }

    static AnimatorControllerLayer Layer(string name, params AnimatorState[] states) => new() { name = name, states = states.ToList() };

    /// <summary>
    /// The listener sits on the Animator's own object to receive its events. Body rests at height
    /// 0, the value LayersBlendByWeightAndUnanimatedPropertiesReturnToTheRestPose expects once
    /// nothing animates it.
    /// </summary>
    static (Animator animator, Transform body) Rig(AnimatorController controller)
    {
        var root = new GameObject("Cat");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        root.AddComponent<EventListener>();
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return (a, body.transform);
    }

    /// <summary>
    /// Call this before building the rig, so warnings logged while the controller is being set up
    /// are caught too.
    /// </summary>
    static List<string> CaptureWarnings()
    {
        var lines = new List<string>();
        Log.LineLogged += (level, line) => { if (level != LogLevel.Info) lines.Add(line); };
        return lines;
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold, 0.5 against 0.5, does not move.
    /// Bool rows carry their value as 1 or 0 and do not depend on the threshold.
    /// </summary>
    [Theory]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorControllerParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorControllerParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorControllerParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 1f, false)]
    public void ConditionsDecideTheTransition(AnimatorControllerParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        // The first state listed is where the layer starts, so A is current until the condition
        // lets it go.
        var (a, _) = Rig(Controller([Param("P", type)], Layer("Base", State("A", transitions: To("B", When("P", mode, threshold))), State("B"))));
        switch (type)
        {
            case AnimatorControllerParameterType.Float: a.SetFloat("P", value); break;
            case AnimatorControllerParameterType.Int: a.SetInteger("P", (int)value); break;
            default: a.SetBool("P", value != 0); break;
        }
        Step();
        Assert.Equal(moves ? "B" : "A", a.GetCurrentAnimatorStateInfo(0).IsName("B") ? "B" : "A");
    }

    [Fact]
    public void TriggerIsConsumedByTheAnyStateTransitionAndExitTimeLeadsBack()
    {
        var c = Controller([Param("Jump", AnimatorControllerParameterType.Trigger)],
            new AnimatorControllerLayer
            {
                name = "Base",
                states = [State("Idle", loop: true), State("Jump", duration: 0.5f, transitions: new AnimatorStateTransition { to = "Idle", hasExitTime = true, exitTime = 1 })],
                anyStateTransitions = [To("Jump", When("Jump", AnimatorConditionMode.If))],
            });
        var (a, _) = Rig(c);
        a.SetTrigger("Jump");
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // Taking the transition must clear the trigger; left set, it would send the any-state
        // transition off again.
        Assert.False(a.GetBool("Jump"));

        Step(3); // 0.375 s of a 0.5 s state
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // The fourth frame reaches 0.5 s, which is exit time 1 of a 0.5 s state.
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Step(4);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetTrigger("Jump");
        // Reset before a frame has run, so the transition must not see the trigger at all.
        a.ResetTrigger("Jump");
        Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// The state lasts 1 s, so its exit time comes round at 0.5 s, 1.5 s and so on. Go is set at
    /// 0.75 s, after the first chance, and A has to last until 1.5 s. A plain test for time beyond
    /// 0.5 would leave on the next frame.
    /// </summary>
    [Fact]
    public void LoopingStateOffersAnExitBelowOneOnlyWhenALoopPassesIt()
    {
        var exit = To("B", When("Go", AnimatorConditionMode.If));
        exit.hasExitTime = true;
        exit.exitTime = 0.5f;
        var (a, _) = Rig(Controller([Param("Go", AnimatorControllerParameterType.Bool)], Layer("Base", State("A", duration: 1, loop: true, transitions: exit), State("B"))));
        Step(6); // 0.75: the first pass of 0.5 went by without the condition
        a.SetBool("Go", true);
        Step(5); // 1.375
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Step(); // 1.5 passes the exit time again
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void CrossFadeBlendsThePoseByTransitionTime()
    {
        var go = To("B", When("Go", AnimatorConditionMode.If));
        go.duration = 0.5f;
        var (a, body) = Rig(Controller([Param("Go", AnimatorControllerParameterType.Bool)], Layer("Base", State("A", Hold(1f), transitions: go), State("B", Hold(3f)))));
        Step();
        Assert.Equal(1f, body.localPosition.Y, 4);
        a.SetBool("Go", true);
        Step(); // the transition starts
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        Step(2); // 0.25 of 0.5 s
        // Half of the blend has run: 1 * 0.5 + 3 * 0.5 = 2. The frame that started the transition
        // adds nothing to its progress.
        Assert.Equal(2f, body.localPosition.Y, 4);
        Step(2);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(3f, body.localPosition.Y, 4);
    }

    /// <summary>
    /// The overlay mixes over the base by its weight: 1 + (3 - 1) * 0.5 = 2, and at weight 1 it
    /// hides the base and gives 3. Empty and Still have no clip, so a layer in one of them writes
    /// nothing: first the base's 1 shows through, then the rest height 0.
    /// </summary>
    [Fact]
    public void LayersBlendByWeightAndUnanimatedPropertiesReturnToTheRestPose()
    {
        var overlay = Layer("Overlay", State("Up", Hold(3f)), State("Empty"));
        overlay.weight = 0.5f;
        var (a, body) = Rig(Controller([], Layer("Base", State("Low", Hold(1f)), State("Still")), overlay));
        Step();
        Assert.Equal(2f, body.localPosition.Y, 4);
        a.SetLayerWeight(1, 1f);
        Step();
        Assert.Equal(3f, body.localPosition.Y, 4);
        a.Play("Empty", 1);
        Step();
        Assert.Equal(1f, body.localPosition.Y, 4);
        a.Play("Still");
        Step();
        Assert.Equal(0f, body.localPosition.Y, 4);
    }

    [Fact]
    public void EventsFireOncePerPass()
    {
        var loop = Hold(1f, 0.5f, WrapMode.Loop,
            new AnimationEvent { time = 0f, functionName = "Begin" }, new AnimationEvent { time = 0.25f, functionName = "Mid" });
        // The event sits exactly on the clip's end, so it must fire even though playback goes no
        // further.
        var once = Hold(1f, 0.5f, WrapMode.Once, new AnimationEvent { time = 0.5f, functionName = "Landed" });
        var (a, _) = Rig(Controller([], Layer("Base", State("Loop", loop), State("Once", once))));
        Step(12); // 1.5 s: passes at 0, 0.5, 1.0 and the start of a fourth at 1.5
        // An event at time 0 has to fire on the first pass as well as at each wrap, including the
        // wrap that falls exactly on the last frame. Mid is passed at 0.25, 0.75 and 1.25 s.
        Assert.Equal(4, Calls.Count(c => c == "Begin"));
        Assert.Equal(3, Calls.Count(c => c == "Mid"));

        // Emptied so that the comparison below also shows that the Loop state sends no more events
        // once Once plays.
        Calls.Clear();
        a.Play("Once");
        Step(12);
        Assert.Equal(["Landed"], Calls);
    }

    [Fact]
    public void PlayStateInfoAndHashes()
    {
        var (a, _) = Rig(Controller([Param("Speed", AnimatorControllerParameterType.Float)],
            Layer("Base Layer", State("Idle", duration: 2, loop: true), State("Walk", duration: 0.5f, loop: true))));
        // Set by hash and read by name: both must reach the same parameter.
        a.SetFloat(Animator.StringToHash("Speed"), 0.7f);
        Assert.Equal(0.7f, a.GetFloat("Speed"));

        a.Play("Walk");
        Step(5);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Walk"));
        // A state also answers to its full path, the layer's name, a dot and its own name.
        Assert.True(info.IsName("Base Layer.Walk"));
        Assert.Equal(Animator.StringToHash("Walk"), info.shortNameHash);
        Assert.Equal(0.5f, info.length);
        // Five frames are 0.625 s, and 0.625 / 0.5 = 1.25: the whole part counts finished loops
        // and is not wrapped away.
        Assert.Equal(1.25f, info.normalizedTime, 4);

        a.Play("Walk"); // already playing: goes on
        Assert.Equal(1.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // An explicit start time restarts even the state already playing, and the new time can be
        // read before a frame has run.
        a.Play("Walk", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndIgnored()
    {
        var warnings = CaptureWarnings();
        var c = Controller([Param("Speed", AnimatorControllerParameterType.Float)],
            Layer("Base", State("Idle", transitions: To("Nowhere")), State("Walk", transitions: To("Idle", When("Ghost", AnimatorConditionMode.If)))));
        var (a, _) = Rig(c);

        a.SetFloat("Nope", 1);
        a.SetFloat("Nope", 2);
        Assert.Equal(0f, a.GetFloat("Nope"));
        // Speed is a float, so SetBool must be refused by a warning that names the call, and the
        // value stays 0.
        a.SetBool("Speed", true);
        a.Play("Missing");
        Step(3);

        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Single(warnings, w => w.Contains("'Nope'"));
        Assert.Single(warnings, w => w.Contains("'Speed'") && w.Contains("SetBool"));
        Assert.Single(warnings, w => w.Contains("'Missing'"));
        Assert.Single(warnings, w => w.Contains("'Nowhere'"));
        Assert.Single(warnings, w => w.Contains("'Ghost'"));
        // Wrong names may cost a warning but must not count as engine faults.
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void ContentCharacterIdlesWalksJumpsAndDies()
    {
        // Built by hand because Rig has no Tail and leaves Body at height 0, while the checks on
        // this controller's clips expect a body resting at 0.5.
        var root = new GameObject("Cat");
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new System.Numerics.Vector3(0, 0.5f, 0);
        var tail = new GameObject("Tail");
        tail.transform.SetParent(body.transform, false);
        root.AddComponent<EventListener>();
        var a = root.AddComponent<Animator>();
        a.runtimeAnimatorController = Resources.Load<AnimatorController>("Anim/Cat");

        Step(2); // idle bob a quarter in: the tail has swung
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.InRange(body.transform.localPosition.Y, 0.51f, 0.55f);
        Assert.NotEqual(0f, tail.transform.localEulerAngles.Y);

        a.SetFloat("Speed", 1f);
        Step(6);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // Shows that the event's string argument reaches the listener, not just the call.
        Assert.Contains("Footstep:left", Calls);

        a.SetTrigger("Jump");
        Step(2); // 0.125 into the jump
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // Well above the idle range of 0.51 to 0.55, so the height can only come from the jump.
        Assert.True(body.transform.localPosition.Y > 0.7f);
        Step(4);
        Assert.Contains("Landed", Calls);
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));

        // Speed is still up, so the cat is cross-fading back to Walk: the any-state death cuts in
        Assert.True(a.IsInTransition(0));
        a.SetTrigger("Die");
        Step();
        // Checked by tag, so the test does not depend on the name of the death state.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Death"));
        // The death must replace the running cross-fade at once, with no blend of its own left
        // after the frame.
        Assert.False(a.IsInTransition(0));
    }
}
