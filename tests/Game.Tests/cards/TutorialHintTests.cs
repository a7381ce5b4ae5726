/*
 * Drives the tutorial hints, the control-mode switchers and the swipe recogniser through small
 * hand-built scenes. The constructor puts a game core and an input manager in place, and each test
 * then builds its own hint objects, changes a mode, a rotation or an input, steps frames and reads
 * which objects are active. FadingHint and Swipe build the repeated fixtures. The order inside a
 * test matters: references are filled in before the frame, or the activation, that makes the
 * component act on them.
 */
using Corvella;
using Corvella.PowerSystems;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests;

/// <summary>The tutorial's hint components, the control-mode switchers and the swipe recogniser, on small fixtures.</summary>
public class TutorialHintTests : GameTest
{
    readonly Fixture.Core core;
    readonly ControllerManager input;

    public TutorialHintTests()
    {
        // xUnit constructs the class anew for each case, so core and input are fresh every time.
        // The two frames pass before a test adds its own objects.
        core = Fixture.GameCore();
        input = Fixture.Actor<ControllerManager>("Input");
        Frame(2);
    }

    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>A hint that fades out through a <see cref="UIFadeGameObject"/> below it.</summary>
    static (T hint, GameObject fading) FadingHint<T>(string name) where T : ScriptBehaviour
    {
        var go = new GameObject(name);
        // The child and its fade exist before the hint component is added, so a lookup made on
        // adding can find them. The 0.1 s duration keeps the waits in the tests short.
        var fading = Child(go, "Fade");
        var fade = fading.AddComponent<UIFadeGameObject>();
        fade.duration = 0.1f;
        var hint = go.AddComponent<T>();
        return (hint, fading);
    }

    [Theory]
    [InlineData(19f, false)]
    [InlineData(20.5f, true)]
    public void The_camera_hint_stays_below_twenty_degrees_and_gives_way_to_the_tap_hint_at_twenty(float degrees, bool gone)
    {
        var rig = new GameObject("Rig");
        var tap = new GameObject("TapHint");
        tap.SetActive(false);
        var (camera, fading) = FadingHint<CameraTutorial>("CameraHint");
        camera.target = rig.transform;
        camera.interactableTutorial = tap;
        // The hint runs two frames on the unturned rig before the rotation is set, so the turn
        // happens under a hint that is already running.
        Frame(2);
        rig.transform.rotation = Quat.Euler(0f, degrees, 0f);
        // Twenty frames leave time for the fade. At 19 degrees the fade object stays active, the
        // tap hint stays off and the hint component lives; at 20.5 all three flip together.
        Frame(20);
        Assert.Equal(gone, !fading.activeSelf);
        Assert.Equal(gone, tap.activeSelf);
        Assert.Equal(gone, !camera);
    }

    /// <summary>
    /// With a tap the limit is 0.5 s, far short of three seconds, so only the tap can have ended
    /// the hint. Without one it is 3.2 s, which leaves 0.2 s after the timeout for a 0.1 s fade.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 3.2f)]
    public void The_tap_hint_goes_after_the_first_world_tap_or_three_seconds_whichever_is_first(bool tap, float goneBy)
    {
        var (_, fading) = FadingHint<InteractableTutorial>("TapHint");
        Frame(2);
        if (tap) core.Taps.onObjectInteracted.Invoke();
        EngineRuntime.StepFrames((int)(goneBy / Dt), Dt);
        Assert.False(fading.activeSelf);
    }

    [Fact]
    public void The_tap_hint_stays_until_three_seconds_without_a_tap()
    {
        var (_, fading) = FadingHint<InteractableTutorial>("TapHint");
        Frame(2);
        // 2.7 s lies just before the timeout. Together with the 3.2 s case above it brackets the
        // three seconds from both sides.
        EngineRuntime.StepFrames((int)(2.7f / Dt), Dt);
        Assert.True(fading.activeSelf);
    }

    [Fact]
    public void The_hint_copies_follow_the_mode_from_the_start_and_on_every_change()
    {
        // The mode is set before the hints object exists, so the first assertion holds only if the
        // component reads the current mode when it starts, not just later changes.
        input.SetCurrentControlMode(true);
        var go = new GameObject("Hints");
        var touchCopy = Child(go, "Touch");
        var padCopy = Child(go, "Controller");
        var hints = go.AddComponent<HintSystemController>();
        hints.touchTimelineParent = touchCopy;
        hints.ControllerTimelineParent = padCopy;
        Frame(2);
        Assert.Equal((false, true), (touchCopy.activeSelf, padCopy.activeSelf));
        // No frame is stepped after this change, so the copies have to switch within the call
        // itself.
        input.SetCurrentControlMode(false);
        Assert.Equal((true, false), (touchCopy.activeSelf, padCopy.activeSelf));
    }

    [Theory]
    [InlineData(true, ControllerManager.EControlMode.GamePad, true)]
    [InlineData(true, ControllerManager.EControlMode.Touch, false)]
    [InlineData(false, ControllerManager.EControlMode.Touch, true)]
    [InlineData(false, ControllerManager.EControlMode.NONE, true)]
    public void A_mode_switcher_enabled_after_the_change_shows_the_right_targets_at_once(bool isGamePad, ControllerManager.EControlMode mode, bool shown)
    {
        input.CurrentControlMode = mode;
        var go = new GameObject("Switcher");
        // Kept inactive while it is built, so that isGamePad and targets are filled in before the
        // switcher is first enabled.
        go.SetActive(false);
        var target = new GameObject("Target");
        // The target starts in the opposite state to the expected one, so the assertion can't pass
        // unless the switcher acts.
        target.SetActive(!shown);
        var switcher = go.AddComponent<SetGameObjectOnInputControlModeState>();
        switcher.isGamePad = isGamePad;
        switcher.targets = [target];
        // Activation alone must apply the mode, as no frame follows. In the NONE case a switcher
        // with isGamePad false shows its targets just as it does for Touch.
        go.SetActive(true);
        Assert.Equal(shown, target.activeSelf);
    }

    [Fact]
    public void The_world_mode_hints_follow_the_input_managers_mode()
    {
        var go = new GameObject("WorldHint");
        var world = Child(go, "World");
        var cards = Child(go, "Cards");
        var tutorial = go.AddComponent<InWorldSelectionModeTutorial>();
        tutorial.worldModeHint = world;
        tutorial.cardsModeHint = cards;
        Frame();
        Assert.Equal((false, true), (world.activeSelf, cards.activeSelf));
        // Unlike the hint copies above, this hint is given a frame after the change before it is
        // read.
        input.ControllerControlMode = ControllerManager.EControllerControlMode.World;
        Frame();
        Assert.Equal((true, false), (world.activeSelf, cards.activeSelf));
    }

    [Fact]
    public void The_kinetic_world_mode_tutorial_steps_through_its_prompts_and_ends_with_the_switch()
    {
        var manipulator = Fixture.Actor<KineticManipulator>("Kinetic");
        var toSwitch = Fixture.Actor<PowerSwitch>("Switch");
        var go = new GameObject("Kinetic tutorial");
        var enter = Child(go, "Enter");
        var select = Child(go, "Select");
        var drag = Child(go, "Drag");
        var touchHint = new GameObject("Touch hint");
        var tutorial = go.AddComponent<InWorldSelectionMode2Tutorial>();
        (tutorial.enableInWorldMode, tutorial.selectObject, tutorial.drag, tutorial.forceDisableTouchTutorial, tutorial.powerSwitch) = (enter, select, drag, touchHint, toSwitch);
        (bool, bool, bool) Prompts() => (enter.activeSelf, select.activeSelf, drag.activeSelf);

        // The first prompt depends on the controller mode, still outside World here. The separate
        // touch hint must be switched off by the same frame.
        Frame();
        Assert.Equal((true, false, false), Prompts());
        Assert.False(touchHint.activeSelf);
        input.ControllerControlMode = ControllerManager.EControllerControlMode.World;
        Frame();
        Assert.Equal((false, true, false), Prompts());
        // The hand gets a card and rewind is marked available before the crate is selected.
        // RefusalReason is the assertion's message, so a refused selection tells which condition
        // was not met.
        core.Hand.cards.Add(new GameObject("Card").AddComponent<Card>());
        RewindStack.rewindAvailable = true;
        var crate = Fixture.Actor<KineticObject>("Crate");
        crate.pathsForObject = [KineticRig.MakePath(Vector3.Zero, new Vector3(2f, 0f, 0f))];
        Assert.True(manipulator.TrySelectObject(crate), manipulator.RefusalReason());
        Frame();
        Assert.Equal((false, false, true), Prompts());
        // Letting go of the crate and returning to Cards brings the first prompt back: the prompts
        // follow the present state and are not a one-way sequence.
        manipulator.ReleaseTarget();
        input.ControllerControlMode = ControllerManager.EControllerControlMode.Cards;
        Frame();
        Assert.Equal((true, false, false), Prompts());

        // An activator on the switch ends the tutorial by deactivating its whole object, not just
        // the prompts.
        toSwitch.currentActivator = new GameObject("Cat").AddComponent<SwitchActivator>();
        Frame();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Pressing_the_tutorial_switch_ends_the_kinetic_tutorial_for_good()
    {
        var toSwitch = Fixture.Actor<PowerSwitch>("Switch");
        var go = new GameObject("Psy tutorial");
        // Inactive until switchTrigger is set, so the tutorial has its switch when it is first
        // enabled. The hint also starts inactive, which makes its appearance the tutorial's doing.
        go.SetActive(false);
        var hint = Child(go, "Hint", active: false);
        var tutorial = go.AddComponent<PsyKineticTutorial>();
        tutorial.switchTrigger = toSwitch;
        go.SetActive(true);
        Frame();
        Assert.True(hint.activeSelf);
        toSwitch.currentActivator = new GameObject("Cat").AddComponent<SwitchActivator>();
        Frame(2);
        Assert.False(hint.activeSelf);
        // The switch is released and the object enabled again. A tutorial that looked only at the
        // switch's present state would show its hint once more, so the ending has to be
        // remembered.
        toSwitch.currentActivator = null;
        go.SetActive(false);
        go.SetActive(true);
        Frame(2);
        Assert.False(hint.activeSelf);
    }

    [Fact]
    public void The_tutorial_cat_blends_its_idle_now_and_then_and_returns_to_zero()
    {
        var cat = new GameObject("Cat");
        var animator = cat.AddComponent<Animator>();
        cat.AddComponent<TutorialCatAnimator>();
        var seen = new HashSet<float>();
        for (int f = 0; f < (int)(30f / Dt); f++)
        {
            Frame();
            // Rounding to two decimals keeps the set small and stops tiny float errors from
            // failing the upper bound of 0.8.
            seen.Add(MathF.Round(animator.GetFloat("Idle"), 2));
        }
        Assert.Contains(0f, seen);
        Assert.All(seen, v => Assert.InRange(v, 0f, 0.8f));
    }

    // ---- swipe --------------------------------------------------------------------------------------

    static SwipeGestureRecogniser Swipe(Vector2 direction, float inches)
    {
        // The tolerance applies to each axis on its own and makes a box around the direction: an x
        // of 1 accepts 0.7 to 1.3, a y of 0 accepts -0.3 to 0.3.
        var gesture = DataAsset.Create<GestureDefinition>();
        gesture.direction = direction;
        gesture.directionTolerance = new Vector2(0.3f, 0.3f);
        gesture.inputMagnitude = inches;
        var recogniser = Fixture.Actor<SwipeGestureRecogniser>("Swipe", r => r.gestureDefinition = gesture);
        return recogniser;
    }

    [Theory]
    [InlineData(1f, 0f, 300f, 0f, true)]
    [InlineData(1f, 0f, 90f, 0f, false)]      // under one inch at the screen's 96 dots per inch
    [InlineData(1f, 0f, -300f, 0f, false)]
    [InlineData(1f, 0f, 300f, 300f, false)]   // n.x 0.707 is outside 0.7..1.3
    [InlineData(0.7f, 0.7f, 300f, 300f, true)]
    [InlineData(0.7f, 0f, 300f, 300f, false)] // n.y 0.707 is outside -0.3..0.3
    public void A_swipe_is_recognised_in_its_box_past_its_length_in_inches(float dx, float dy, float px, float py, bool recognised)
    {
        // The drag is normalised before the box test and its length converted to inches. For
        // example (300, 0) is 300 / 96 = 3.1 inches and passes, while (90, 0) is 0.94 and fails. A
        // (300, 300) drag becomes (0.707, 0.707), inside the 0.4 to 1.0 box around 0.7.
        var swipe = Swipe(new Vector2(dx, dy), 1f);
        Assert.Equal(recognised, swipe.Matches(new Vector2(px, py)));
    }

    [Fact]
    public void A_swipe_on_the_tolerance_edge_is_not_recognised()
    {
        // A zero direction with tolerance 1 gives a box from -1 to 1, and the drag normalises to x
        // = 1, right on its edge. The comparison must be strict. A required length of 0 rules out
        // length as the reason for the refusal.
        var swipe = Swipe(new Vector2(0f, 0f), 0f);
        swipe.gestureDefinition!.directionTolerance = new Vector2(1f, 1f);
        Assert.False(swipe.Matches(new Vector2(300f, 0f)));
    }

    [Theory]
    [InlineData("drag", true)]
    [InlineData("RightBumper", true)]
    [InlineData("LeftBumper", false)]
    public void A_drag_or_the_matching_bumper_swipes_once_and_the_controls_unlock(string how, bool recognised)
    {
        var swipe = Swipe(new Vector2(1f, 0f), 0.5f);
        int count = 0;
        swipe.onGestureRecognised.AddListener(() => count++);
        var source = new ScriptedInputSource();
        Input.source = source;
        swipe.Activate();
        // Activating locks the hand, and the lock lasts until the gesture is recognised.
        Assert.True(core.Hand.Locked);
        if (how == "drag")
        {
            // The pointer is placed before the button goes down, so the drag starts at x = 100.
            // The frames between the steps let press and movement be seen separately; the 300
            // pixels are well past the 48 that half an inch needs.
            source.MouseMove(100f, 300f);
            source.MouseDown();
            Frame(2);
            source.MouseMove(400f, 300f);
            Frame(2);
            source.MouseUp();
        }
        else source.KeyTap(how == "RightBumper" ? KeyCode.E : KeyCode.Q);
        Frame(3);
        // Recognition fires once, disables the recogniser and frees the hand. The wrong bumper
        // leaves all three as they were, so the player can still try again.
        Assert.Equal(recognised ? 1 : 0, count);
        Assert.Equal(!recognised, swipe.enabled);
        Assert.Equal(!recognised, core.Hand.Locked);
    }
}
