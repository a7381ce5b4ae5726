/*
 * Checks the input layer from scripted devices up to actions, touches and controllers. Each test
 * changes the state of a ScriptedInputSource, steps a frame so that the engine samples it, and
 * then reads the result through Input or its first player. Reading before the step would show the
 * previous frame. Several tests replace the source or the mapping that the constructor installs,
 * and the last one reads the shipped mapping instead of the small one used here.
 */
using System.Numerics;
using Mindpaw.Engine;
using Xunit;

namespace Engine.Tests;

public class InputTests : EngineTest
{
    /// <summary>
    /// Expected values below depend on these numbers: 0.5 s is frame 30 of a hold, 0.3 s is 18
    /// frames between presses, and 0.2 is cut from a stick before rescaling.
    /// </summary>
    const string Mapping = """
    {
      "longPressSeconds": 0.5, "doublePressSeconds": 0.3, "deadZone": 0.2, "buttonThreshold": 0.5,
      "actions": { "Confirm": "Button", "Move": "Axis", "Zoom": "Axis" },
      "keyboard": { "Confirm": ["Return"], "Move": { "positive": ["D"], "negative": ["A"] } },
      "gamepad": { "Confirm": ["South"], "Move": ["LeftStickX", "DPadRight"], "Zoom": { "positive": ["RightTrigger"], "negative": ["LeftTrigger"] } }
    }
    """;

    readonly ScriptedInputSource _in = new();
    InputPlayer P => Input.Player(0);

    /// <summary>
    /// The base constructor has already reset the engine by now, so the source and mapping set here
    /// stay in place for the test.
    /// </summary>
    public InputTests()
    {
        Input.source = _in;
        Input.LoadMapping(InputMapping.Parse(Mapping));
    }

    (bool down, bool held, bool up) Confirm() => (P.GetButtonDown("Confirm"), P.GetButton("Confirm"), P.GetButtonUp("Confirm"));

    [Fact]
    public void AnyButtonFollowsTheButtonActionsOnly()
    {
        (bool down, bool held, bool up) Any() => (P.GetAnyButtonDown(), P.GetAnyButton(), P.GetAnyButtonUp());
        Frame();
        _in.KeyDown(KeyCode.D); // an axis is no button
        Frame();
        Assert.Equal((false, false, false), Any());
        _in.KeyDown(KeyCode.Return);
        Frame();
        Assert.Equal((true, true, false), Any());
        Frame();
        Assert.Equal((false, true, false), Any());
        _in.KeyUp(KeyCode.Return);
        Frame();
        Assert.Equal((false, false, true), Any());
        Frame();
        Assert.Equal((false, false, false), Any());
    }

    [Fact]
    public void ButtonIsDownOneFrameThenHeldThenUpFromKeyboardOrPad()
    {
        _in.ConnectPad(0);
        Frame();
        _in.KeyDown(KeyCode.Return);
        Frame();
        Assert.Equal((true, true, false), Confirm());
        _in.PadDown(0, GamepadButton.South); // a second element of the same action does not press it again
        Frame();
        Assert.Equal((false, true, false), Confirm());
        // The pad button still holds the action, so letting go of the key is no release; that
        // comes only when the last held element goes up.
        _in.KeyUp(KeyCode.Return);
        Frame();
        Assert.Equal((false, true, false), Confirm());
        _in.PadUp(0, GamepadButton.South);
        Frame();
        Assert.Equal((false, false, true), Confirm());
        Frame();
        Assert.Equal((false, false, false), Confirm());
    }

    [Fact]
    public void LongPressFiresOnceAtTheHoldTimeAndMarksTheRelease()
    {
        _in.KeyDown(KeyCode.Return);
        int downFrames = 0, firstLongFrame = -1;
        // Frame 0 sees the press, so the hold reaches 0.5 s at frame 30. The 15 frames or so after
        // that show that the long press does not fire again.
        for (int f = 0; f < 45; f++)
        {
            Frame();
            if (P.GetButtonLongPressDown("Confirm")) { downFrames++; if (firstLongFrame < 0) firstLongFrame = f; }
        }
        Assert.Equal(1, downFrames);
        Assert.Equal(30, firstLongFrame); // 0.5 s after the press at 60 fps
        Assert.True(P.GetButtonLongPress("Confirm"));
        _in.KeyUp(KeyCode.Return);
        Frame();
        Assert.True(P.GetButtonLongPressUp("Confirm"));

        // a short press is not long, so its release is a plain release
        _in.KeyTap(KeyCode.Return);
        // A tap spends one frame down and the next up, so the release is visible after the second
        // frame.
        Frame(2);
        Assert.True(P.GetButtonUp("Confirm"));
        Assert.False(P.GetButtonLongPressUp("Confirm"));
    }

    /// <summary>
    /// Only the first row is valid: 2 s at 60 fps gives frame 120. A negative time, an unknown
    /// action and a list in place of an object each fall back to the general 0.5 s, which is frame
    /// 30.
    /// </summary>
    [Theory]
    [InlineData("{\"Reset\": 2}", 120)]
    [InlineData("{\"Reset\": -1}", 30)]
    [InlineData("{\"Nope\": 2}", 30)]
    [InlineData("[2]", 30)]
    public void AnActionMayHaveItsOwnLongPressAndABadEntryKeepsTheMappings(string longPress, int firstLongFrame)
    {
        var m = InputMapping.Parse($$"""
        { "longPressSeconds": 0.5, "longPress": {{longPress}},
          "actions": { "Confirm": "Button", "Reset": "Button" },
          "keyboard": { "Confirm": ["Return"], "Reset": ["R"] } }
        """);
        Input.LoadMapping(m);
        // A row expecting anything but frame 30 is the valid one and must report no problem; the
        // others must report at least one.
        Assert.Equal(firstLongFrame != 30, m.problems.Count == 0);
        _in.KeyDown(KeyCode.R);
        _in.KeyDown(KeyCode.Return);
        var (reset, confirm) = (new List<int>(), new List<int>());
        for (int f = 0; f < 200; f++)
        {
            Frame();
            if (P.GetButtonLongPressDown("Reset")) reset.Add(f);
            if (P.GetButtonLongPressDown("Confirm")) confirm.Add(f);
        }
        Assert.Equal([firstLongFrame], reset);
        // Confirm has no entry of its own, so a time set for Reset must not move it.
        Assert.Equal([30], confirm);
    }

    [Fact]
    public void DoublePressNeedsTwoPressesWithinTheTimeAndAThirdStartsOver()
    {
        var doubles = new List<int>();
        // presses at frames 0, 6 (0.1 s later), 12 and 40 (0.47 s after 12)
        foreach (int f in Enumerable.Range(0, 50))
        {
            // The press at 6 completes a double with 0. The one at 12 is also within 0.3 s of its
            // predecessor, but that press is already used up, so 12 begins a new pair, which 40 is
            // too late to complete.
            if (f is 0 or 6 or 12 or 40) _in.KeyTap(KeyCode.Return);
            Frame();
            if (P.GetButtonDoublePressDown("Confirm")) doubles.Add(f);
        }
        Assert.Equal([6], doubles);
    }

    [Fact]
    public void AxesCombineElementsAndActAsPositiveAndNegativeButtons()
    {
        _in.ConnectPad(0);
        _in.KeyDown(KeyCode.A);
        Frame();
        Assert.Equal(-1f, P.GetAxis("Move"));
        Assert.True(P.GetNegativeButtonDown("Move"));
        // For an axis, the plain button calls look at the positive side only.
        Assert.False(P.GetButton("Move"));

        _in.KeyDown(KeyCode.D); // both keys cancel out
        Frame();
        Assert.Equal(0f, P.GetAxis("Move"));
        // The axis falling back to 0 releases the negative side, although the A key is still down.
        Assert.True(P.GetNegativeButtonUp("Move"));

        _in.KeyUp(KeyCode.A); _in.KeyUp(KeyCode.D);
        _in.PadAxis(0, GamepadAxis.LeftStickX, 0.1f); // inside the dead zone
        Frame();
        Assert.Equal(0f, P.GetAxis("Move"));

        _in.PadAxis(0, GamepadAxis.LeftStickX, 0.6f); // rescaled past the dead zone: (0.6 - 0.2) / 0.8
        Frame();
        Assert.Equal(0.5f, P.GetAxis("Move"), 4);
        // The rescaled 0.5 is enough to press the button at a threshold of 0.5.
        Assert.True(P.GetButtonDown("Move"));

        _in.PadAxis(0, GamepadAxis.RightTrigger, 0.3f);
        // Unlike a sum, which would land above -1, the weaker right trigger leaves no trace in the
        // result.
        _in.PadAxis(0, GamepadAxis.LeftTrigger, 1f); // the stronger element wins
        Frame();
        Assert.Equal(-1f, P.GetAxis("Zoom"));
        Assert.True(Vector2.Distance(new Vector2(0.5f, -1f), P.GetAxis2D("Move", "Zoom")) < 1e-4f);
    }

    [Fact]
    public void BadMappingEntriesAreLoggedAndTheRestStillWorks()
    {
        var warnings = new List<string>();
        // Subscribed before Parse, since the problems are logged while the mapping is read or
        // loaded.
        Log.LineLogged += (_, m) => warnings.Add(m);
        var m = InputMapping.Parse("""
        {
          "actions": { "Confirm": "Button", "Move": "Sideways" },
          "keyboard": { "Confirm": ["Return", "Enterr", "5"], "Jump": ["Space"], "Move": { "positive": ["D"], "up": ["W"] } },
          "gamepad": { "Confirm": ["South", "Triangle"] },
          "joystick": {}
        }
        """);
        Input.LoadMapping(m);
        // The seven are the type Sideways, the key names Enterr and 5, the undeclared Jump, the
        // side "up", the pad button Triangle and the section "joystick".
        Assert.Equal(7, m.problems.Count);
        Assert.All(m.problems, p => Assert.Contains(p, warnings));
        Assert.Contains(m.problems, p => p.Contains("unknown action 'Jump'"));
        Assert.Contains(m.problems, p => p.Contains("\"Enterr\""));
        // An unknown type falls back to Button, and the valid "positive" entry of Move still binds
        // D, as the press below shows.
        Assert.Equal(InputMapping.ActionType.Button, m.TypeOf("Move"));

        _in.KeyDown(KeyCode.Return);
        _in.KeyDown(KeyCode.D);
        Frame();
        Assert.True(P.GetButtonDown("Confirm"));
        Assert.True(P.GetButton("Move"));

        warnings.Clear();
        Assert.False(P.GetButton("Jump"));
        Assert.False(P.GetButtonDown("Jump"));
        Assert.Single(warnings); // an unknown action is reported once
    }

    /// <summary>
    /// Broken text, a list at the root and an empty object must each come back as an empty mapping
    /// with a problem noted, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    public void UnreadableMappingGivesNoActionsAndALogLine(string json)
    {
        var m = InputMapping.Parse(json);
        Assert.Empty(m.actionNames);
        Assert.NotEmpty(m.problems);
    }

    [Fact]
    public void GamepadsConnectAndDisconnectWithNoticesLastActiveAndVibration()
    {
        var notices = new List<string>();
        // The count is read inside the handler, so it shows that the list of pads is already
        // updated when the notice arrives: "+Pad A1" is the name "Pad A" followed by a count of 1.
        Input.controllerConnected += j => notices.Add("+" + j.name + P.joystickCount);
        Input.controllerDisconnected += j => notices.Add("-" + j.name + P.joystickCount);
        _in.KeyDown(KeyCode.Return);
        Frame();
        Assert.Same(Input.keyboard, P.GetLastActiveController());

        _in.ConnectPad(1, "Pad A");
        Frame();
        Assert.Equal(["+Pad A1"], notices);
        var pad = P.joysticks[0];
        // Only the pad has a button held in this frame, and it takes over from the keyboard as
        // last active controller.
        _in.KeyUp(KeyCode.Return);
        _in.PadDown(1, GamepadButton.East);
        Frame();
        Assert.Same(pad, P.GetLastActiveController());
        Assert.True(P.GetLastActiveController()!.isGamepad);

        pad.SetVibration(0, 0.75f);
        pad.SetVibration(1, 7f); // clamped
        Frame();
        Assert.Equal((0.75f, 1f), _in.vibration[1]);
        P.StopVibration();
        Frame();
        Assert.Equal((0f, 0f), _in.vibration[1]);

        _in.DisconnectPad(1);
        Frame();
        Assert.Equal(["+Pad A1", "-Pad A0"], notices);
        Assert.False(pad.isConnected);
        // Losing the last active pad leaves no active controller; it does not fall back to the
        // keyboard.
        Assert.Null(P.GetLastActiveController());
    }

    [Fact]
    public void MouseIsTouchZeroWithPhases()
    {
        var phases = new List<TouchPhase>();
        // Notes a phase only in frames with exactly one touch, so the moves before the press and
        // the frame after Ended add nothing to the list.
        void Step() { Frame(); if (Input.touchCount == 1) phases.Add(Input.GetTouch(0).phase); }
        _in.MouseMove(100, 50);
        Step();
        Assert.Equal(0, Input.touchCount);
        _in.MouseDown();
        Step();
        Step();
        _in.MouseMove(110, 55);
        Step();
        // The delta covers one frame: (110 - 100, 55 - 50).
        Assert.Equal(new Vector2(10, 5), Input.GetTouch(0).deltaPosition);
        _in.MouseUp();
        Step();
        Step();
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void CtrlAndWheelPinchWithTwoTouchesInsteadOfScrolling()
    {
        _in.MouseMove(400, 300);
        _in.Wheel(1);
        Frame();
        Assert.Equal(1f, Input.mouseScrollDelta.Y);
        Assert.Equal(0, Input.touchCount);

        _in.KeyDown(KeyCode.LeftControl);
        _in.Wheel(1);
        Frame();
        // With Ctrl held the notch is taken by the pinch, so the scroll value must stay zero or
        // one turn of the wheel would do both.
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Assert.Equal(2, Input.touchCount);
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Began, t.phase));
        float Spread() => Vector2.Distance(Input.GetTouch(0).position, Input.GetTouch(1).position);
        Assert.Equal(Input.PinchStartDistance, Spread());

        Frame(); // the first notch lands on the frame after the fingers appear
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Moved, t.phase));
        Assert.Equal(Input.PinchStartDistance + Input.PinchPixelsPerNotch, Spread());

        _in.Wheel(-2);
        Frame();
        // The spread adds up over notches: one outwards, then two inwards, leaves it one notch
        // below the start.
        Assert.Equal(Input.PinchStartDistance - Input.PinchPixelsPerNotch, Spread());
        Frame();
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Stationary, t.phase));

        _in.KeyUp(KeyCode.LeftControl);
        Frame();
        // Letting go of Ctrl ends both touches, which are still reported for this one frame before
        // they vanish.
        Assert.All(Input.touches, t => Assert.Equal(TouchPhase.Ended, t.phase));
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void ScriptAppliesTimedEventsAndSkipsBadLines()
    {
        var script = new ScriptedInputSource();
        // Four lines are bad: the key Spaceship, the time x, the verb jump and the pad number 9.
        // Each is counted and skipped, and the good lines around them still apply.
        int bad = script.Load("""
            # keys, mouse and a pad
            0.0  key down Return
            0.1  key up Return
            0.2  mouse move 640 360
            0.2  mouse click Left
            0.3  pad connect 0 Test Pad
            0.3  pad axis 0 LeftStickX -1
            0.4  key tap Spaceship
            x    key down A
            0.5  key jump A
            0.5  pad down 9 South
            """);
        Assert.Equal(4, bad);
        Input.source = script;
        var log = new List<string>();
        for (int f = 0; f < 30; f++)
        {
            Frame();
            if (P.GetButtonDown("Confirm")) log.Add($"confirm {f}");
            if (P.GetButtonUp("Confirm")) log.Add($"release {f}");
            if (Input.GetMouseButtonDown(0)) log.Add($"click {f} {Input.mousePosition.X}");
            if (Input.GetMouseButtonUp(0)) log.Add($"unclick {f}");
            if (P.GetNegativeButtonDown("Move")) log.Add($"left {f} {P.joysticks[0].name}");
        }
        // Script seconds turn into frames at 60 per second: 0.1 is frame 6, 0.2 is 12 and 0.3 is
        // 18. The click lets go one frame after it lands.
        Assert.Equal(["confirm 0", "release 6", "click 12 640", "unclick 13", "left 18 Test Pad"], log);
        Assert.True(script.finished);
    }

    [Theory]
    [InlineData("key", 3)]
    [InlineData("pad", 3)]
    [InlineData("down-up", 1)]
    public void ASlowFrameNeverMergesTwoScriptedChangesOfOneButton(string how, int presses)
    {
        // If all changes due were applied in one frame, a press and its release would cancel out
        // and never be seen. The twelve frames leave room for three presses and three releases,
        // each in a frame of its own.
        var script = new ScriptedInputSource();
        script.Load(how switch
        {
            "key" => "0.10 key tap Return\n0.15 key tap Return\n0.20 key tap Return\n0.20 mouse move 5 5",
            "pad" => "0.0 pad connect 0\n0.10 pad tap 0 South\n0.15 pad tap 0 South\n0.20 pad tap 0 South",
            _ => "0.10 key down Return\n0.12 key up Return",
        });
        Input.source = script;
        var log = new List<string>();
        // frames of a quarter second: every event of a line falls due in the same frame
        for (int f = 0; f < 12; f++)
        {
            EngineRuntime.Step(0.25f);
            if (P.GetButtonDown("Confirm")) log.Add($"down {f}");
            if (P.GetButtonUp("Confirm")) log.Add($"up {f}");
        }
        Assert.Equal(presses, log.Count(e => e.StartsWith("down", StringComparison.Ordinal)));
        Assert.Equal(presses, log.Count(e => e.StartsWith("up", StringComparison.Ordinal)));
        // each press is released before the next one
        for (int i = 0; i + 1 < log.Count; i++) Assert.NotEqual(log[i][..2], log[i + 1][..2]);
        Assert.True(script.finished);
    }

    // a frame that stalls past the engine's longest step loses game time; the script's clock loses it too, so an
    // event lands when the game clock reaches its time, not early by the stall
    [Theory]
    [InlineData(0.2f)]
    [InlineData(2.5f)]
    public void AScriptedEventLandsWhenTheGameClockReachesItsTimeAfterAStall(float stall)
    {
        var script = new ScriptedInputSource();
        script.Load("1.0 key tap Return");
        Input.source = script;
        // The forty steps of 0.1 s after the stall give 4 s of game time, enough for the event at
        // 1.0 to land even if most of the stall is lost.
        float[] frames = [0.1f, stall, .. Enumerable.Repeat(0.1f, 40)];
        double? start = null, landed = null;
        foreach (float dt in frames)
        {
            EngineRuntime.Step(dt);
            // Taken after the first step only, so that the event's time is measured from the frame
            // in which the script starts.
            start ??= Time.timeAsDouble;
            if (P.GetButtonDown("Confirm")) { landed = Time.timeAsDouble - start; break; }
        }
        Assert.NotNull(landed);
        // The lower bound catches an event that comes early by the stall, with a little slack for
        // rounding; the upper one allows a single frame of 0.1 s.
        Assert.InRange(landed!.Value, 1.0 - 1e-4, 1.1);
    }

    [Fact]
    public void ShippedMappingReadsCleanlyAndBindsEveryGameActionOnKeyboardAndPad()
    {
        var file = Path.Combine(RepoContent.Root, "Resources", "Input", "InputMapping.json");
        var m = InputMapping.Parse(File.ReadAllText(file));
        Assert.Empty(m.problems);
        // Both sides are sorted before the comparison, so order is free, but an action added to or
        // dropped from the shipped file must be changed here too.
        string[] game =
        [
            "CardLeft", "CardRight", "Confirm", "Cancel", "LookHorizontal", "LookVertical", "CursorHorizontal", "CursorVertical",
            "LeftCursorHorizontal", "LeftCursorVertical", "ResetLevel", "Pause", "Rewind", "WorldMode", "ToggleCameraMode", "Zoom",
            "CardMod", "LeftBumper", "RightBumper", "MenuButtonNavUp", "MenuButtonNavDown",
        ];
        Assert.Equal(game.Order(), m.actionNames.Order());
        foreach (var a in game)
        {
            var devices = m.Actions[a].Bindings.Select(b => b.device).ToHashSet();
            // The set must hold exactly these two devices, so an action bound on only one of them
            // fails, with its name as the message.
            Assert.True(devices.SetEquals([InputMapping.Device.Keyboard, InputMapping.Device.Gamepad]), a);
        }
    }
}

/// <summary>The repository's own content folder, for tests of shipped assets.</summary>
internal static class RepoContent
{
    public static string Root
    {
        get
        {
            // Walks up from the test binaries until the parent of the drive's root, which is null,
            // ends the loop.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var c = Path.Combine(d.FullName, "content");
                // Asking for src next to content keeps a content folder copied elsewhere, such as
                // into build output, from being taken for the repository's own.
                if (Directory.Exists(Path.Combine(c, "Resources")) && Directory.Exists(Path.Combine(d.FullName, "src"))) return c;
            }
            throw new DirectoryNotFoundException("the repository's content folder was not found above the test binaries");
        }
    }
}
