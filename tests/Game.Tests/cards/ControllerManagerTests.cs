/*
 * Plays timed input scripts against a dealt hand and checks what ControllerManager makes of them:
 * control mode, device, selected card, plays, cursor, camera and World mode. The constructor deals
 * the hand first, then creates the manager and starts recording its mode changes. Script installs
 * a text script as the global input source and Run steps frames until it has finished; tests that
 * look at a moment in the middle step on the source's own time instead. Later sections add scene
 * objects, such as the block grid, the collectable viewer and a small world level, and reuse the
 * same two helpers.
 */
using Corvella;
using Corvella.CardSystem;
using Corvella.Collectable;
using Corvella.PowerSystems;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The input manager on a dealt hand: scripted keys, pad and mouse in; mode, selection, plays and World mode out.</summary>
public class ControllerManagerTests : GameTest
{
    readonly HandRig rig;
    readonly ControllerManager input;
    /// <summary>
    /// Filled by the event in the order the changes happen and never cleared, so a test that runs
    /// several scripts sees all their changes in one list.
    /// </summary>
    readonly List<ControllerManager.EControlMode> changes = new();
    int played;

    public ControllerManagerTests()
    {
        rig = HandRig.Build(CardKit.Letters(9));
        rig.Deal();
        rig.Hand.onCardExecuted.AddListener(() => played++);
        input = Fixture.Actor<ControllerManager>("Input");
        // Two frames let the manager start up before the listener is added, so a change raised
        // while starting would not be in the list.
        Frame(2);
        input.onControlModeChanged += changes.Add;
    }

    /// <summary>
    /// Makes a new source with its own clock and replaces the rig's pointer as the global input.
    /// Pads belong to the source, which is why each script that uses one begins by connecting it.
    /// Call it again for each new run of input; times in the script count from the new source's
    /// start.
    /// </summary>
    ScriptedInputSource Script(string script)
    {
        var source = new ScriptedInputSource();
        // Load must return 0, so a script it does not accept fails here and not later as input
        // that never came.
        Assert.Equal(0, source.Load(script));
        Input.source = source;
        return source;
    }

    /// <summary>
    /// Gives the script up to 20 seconds of game time, then three more frames so that the last
    /// event can take effect before the test looks.
    /// </summary>
    void Run(ScriptedInputSource source)
    {
        Assert.True(EngineRuntime.StepUntil(() => source.finished, 20f, Dt));
        Frame(3);
    }

    /// <summary>
    /// The manager starts in Touch, so a mouse press on its own lists no change, and after a key it
    /// lists "GamePad Touch". A selection of -1 means none: playing, deselecting, a mouse press and
    /// losing the pad all end there. In the World mode row Tab finds no objects, so the second
    /// arrow steps from 0 to 1. The late LeftShift in the row about a second without a pad keeps
    /// that script running to 1.5 seconds.
    /// </summary>
    public static TheoryData<string, string, ControllerManager.EControlMode, int, int, string> Replays() => new()
    {
        // name, script, mode after, selected card, plays, mode changes
        { "arrows choose, Enter plays", "0.1 key tap RightArrow\n0.3 key tap RightArrow\n0.5 key tap Return", ControllerManager.EControlMode.GamePad, -1, 1, "GamePad" },
        { "A and D choose like the stick", "0.1 key tap D\n0.3 key tap D\n0.5 key tap A", ControllerManager.EControlMode.GamePad, 0, 0, "GamePad" },
        { "a keyboard selection outlives a second without a pad", "0.1 key tap RightArrow\n1.5 key down LeftShift", ControllerManager.EControlMode.GamePad, 0, 0, "GamePad" },
        { "Backspace deselects", "0.1 key tap RightArrow\n0.3 key tap Backspace", ControllerManager.EControlMode.GamePad, -1, 0, "GamePad" },
        { "X deselects", "0.1 key tap RightArrow\n0.3 key tap X", ControllerManager.EControlMode.GamePad, -1, 0, "GamePad" },
        { "Escape is not Cancel", "0.1 key tap RightArrow\n0.3 key tap Escape", ControllerManager.EControlMode.GamePad, 0, 0, "GamePad" },
        { "the d-pad and the stick choose, A plays", "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 pad axis 0 LeftStickX 0.9\n0.4 pad axis 0 LeftStickX 0\n0.6 pad tap 0 South", ControllerManager.EControlMode.GamePad, -1, 1, "GamePad" },
        { "B deselects", "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 pad tap 0 East", ControllerManager.EControlMode.GamePad, -1, 0, "GamePad" },
        { "World mode without world objects stays in card mode", "0.1 key tap RightArrow\n0.3 key tap Tab\n0.5 key tap RightArrow", ControllerManager.EControlMode.GamePad, 1, 0, "GamePad" },
        { "a mouse press is touch", "0.1 mouse move 5 700\n0.2 mouse click Left", ControllerManager.EControlMode.Touch, -1, 0, "" },
        { "a mouse press takes over and drops the selection", "0.1 key tap RightArrow\n0.3 mouse move 5 700\n0.4 mouse click Left", ControllerManager.EControlMode.Touch, -1, 0, "GamePad Touch" },
        { "the next key takes back", "0.1 key tap RightArrow\n0.3 mouse move 5 700\n0.4 mouse click Left\n0.6 key tap RightArrow", ControllerManager.EControlMode.GamePad, 0, 0, "GamePad Touch GamePad" },
        { "a pad that goes away hands over to touch", "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 pad disconnect 0", ControllerManager.EControlMode.Touch, -1, 0, "GamePad Touch" },
    };

    [Theory, MemberData(nameof(Replays))]
    public void Scripted_input_drives_the_mode_the_selection_and_the_plays(string name, string script, ControllerManager.EControlMode mode, int selected, int plays, string modeChanges)
    {
        Run(Script(script));
        // Compares the three results as one tuple, so a failure prints all the actual values
        // beside the row's name.
        Assert.True((mode, selected, plays) == (input.CurrentControlMode, rig.Hand.currentcard, played),
            $"{name}: {(input.CurrentControlMode, rig.Hand.currentcard, played)}");
        // Joined in order, so a change that is missing, repeated or out of turn fails, even if the
        // final mode is right.
        Assert.Equal(modeChanges, string.Join(" ", changes));
        Assert.Equal(mode == ControllerManager.EControlMode.GamePad, input.CurrentPrimaryInputMethodIsController);
        Assert.Equal(ControllerManager.EControllerControlMode.Cards, input.ControllerControlMode);
    }

    /// <summary>
    /// The device starts as Keyboard and that start is not announced, hence the empty list when
    /// keys come first. Connecting a pad counts as a change before any play but not after it. In
    /// the row with five presses, pad, pad, key, key, pad give three announcements, since repeats
    /// on the same device are silent.
    /// </summary>
    public static TheoryData<string, string, ControllerManager.EControllerDevice, string> Devices() => new()
    {
        // name, script, device after, device changes
        { "keys are the keyboard's", "0.1 key tap RightArrow", ControllerManager.EControllerDevice.Keyboard, "" },
        { "a pad plugged in before any play is pictured", "0 pad connect 0", ControllerManager.EControllerDevice.Gamepad, "Gamepad" },
        { "until a key is played", "0 pad connect 0\n0.1 key tap RightArrow", ControllerManager.EControllerDevice.Keyboard, "Gamepad Keyboard" },
        { "a pad plugged in after play waits for its first press", "0.1 key tap RightArrow\n0.3 pad connect 0", ControllerManager.EControllerDevice.Keyboard, "" },
        { "a pad button is the pad's", "0 pad connect 0\n0.1 pad tap 0 DPadRight", ControllerManager.EControllerDevice.Gamepad, "Gamepad" },
        { "so is a stick push", "0 pad connect 0\n0.1 pad axis 0 RightStickX 0.9\n0.3 pad axis 0 RightStickX 0", ControllerManager.EControllerDevice.Gamepad, "Gamepad" },
        { "a key takes back from the pad", "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 key tap RightArrow", ControllerManager.EControllerDevice.Keyboard, "Gamepad Keyboard" },
        { "each change is told once", "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 pad tap 0 DPadLeft\n0.5 key tap RightArrow\n0.7 key tap LeftArrow\n0.9 pad tap 0 South",
            ControllerManager.EControllerDevice.Gamepad, "Gamepad Keyboard Gamepad" },
        { "the mouse changes nothing", "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 mouse move 5 700\n0.4 mouse click Left\n0.6 mouse move 50 600",
            ControllerManager.EControllerDevice.Gamepad, "Gamepad" },
    };

    [Theory, MemberData(nameof(Devices))]
    public void The_controller_played_last_picks_the_glyph_sheet_and_each_change_is_announced_once(string name, string script, ControllerManager.EControllerDevice device, string deviceChanges)
    {
        var told = new List<ControllerManager.EControllerDevice>();
        input.onControllerDeviceChanged += told.Add;
        Run(Script(script));
        Assert.True(device == input.CurrentControllerDevice, $"{name}: {input.CurrentControllerDevice}");
        Assert.Equal(deviceChanges, string.Join(" ", told));
        var sheet = ControllerGlyphs.Load();
        Assert.NotNull(sheet);
        // Compares the sheet's resource path, as the keyboard has its own sheet and the gamepad
        // uses the Xbox one.
        Assert.Equal(device == ControllerManager.EControllerDevice.Keyboard ? ControllerGlyphs.Keyboard : ControllerGlyphs.Xbox, Resources.PathOf(sheet!));
    }

    // a tall desktop window keeps its keyboard and pads; the mouse plays there as touch, a plugged-in pad notwithstanding
    public static TheoryData<CV.SimpleOrientation, string> ShapesAndDevices()
    {
        // Two window shapes times three devices give six rows.
        var data = new TheoryData<CV.SimpleOrientation, string>();
        foreach (var shape in new[] { CV.SimpleOrientation.Landscape, CV.SimpleOrientation.Portrait })
            foreach (var device in new[] { "keys", "pad", "mouse" }) data.Add(shape, device);
        return data;
    }

    [Theory, MemberData(nameof(ShapesAndDevices))]
    public void In_either_window_shape_keys_and_pad_choose_and_play_by_steps_and_the_mouse_plays_as_touch(CV.SimpleOrientation shape, string device)
    {
        // The size is set before the orientation controller is created, and the check after it
        // proves that the intended shape is in force.
        if (shape == CV.SimpleOrientation.Portrait) Screen.SetSize(720, 1280);
        else Screen.SetSize(1280, 720);
        Assert.Equal(shape, Fixture.Actor<CV.OrientationController>("Orientation").currentOrientation);
        Frame(2);
        // Taken after the resize, because a card's screen point depends on the size of the window.
        var card = rig.ScreenOf(2);
        // All three scripts aim at slot 2: keys and pad get there with three steps (0, 1, 2) and
        // then play, while the mouse presses and releases on the card itself. A pad is connected
        // in the mouse script too, to show that its presence does not take over.
        string script = device switch
        {
            "keys" => "0.1 key tap RightArrow\n0.3 key tap RightArrow\n0.5 key tap RightArrow\n0.7 key tap Return",
            "pad" => "0 pad connect 0\n0.1 pad tap 0 DPadRight\n0.3 pad tap 0 DPadRight\n0.5 pad tap 0 DPadRight\n0.7 pad tap 0 South",
            _ => $"0 pad connect 0\n0.1 mouse move {card.X} {card.Y}\n0.2 mouse down Left\n0.3 mouse up Left",
        };
        var source = Script(script);
        bool controller = device != "mouse";
        if (controller)
        {
            // one press, one step: the third card is chosen just before the play
            Assert.True(EngineRuntime.StepUntil(() => source.time > 0.65f, 5f, Dt));
            // At 0.65 seconds the third step at 0.5 is done and the play at 0.7 has not come, so
            // this is the moment when slot 2 must be selected.
            Assert.Equal((2, ControllerManager.EControlMode.GamePad), (rig.Hand.currentcard, input.CurrentControlMode));
        }
        Run(source);
        Assert.Equal(1, played);
        // Slot 2 held C, the third letter dealt. Single also fails if a second card was used.
        Assert.Equal("C", rig.UsedNames.Single());
        Assert.Equal((controller, controller), (input.CurrentPrimaryInputMethodIsController, input.CurrentControlMode == ControllerManager.EControlMode.GamePad));
        Assert.Equal(controller ? "GamePad" : "", string.Join(" ", changes));
        // The rest hands over from a controller to the mouse and back, which has no meaning for
        // the mouse rows.
        if (!controller) return;
        Assert.Equal(device == "pad" ? ControllerManager.EControllerDevice.Gamepad : ControllerManager.EControllerDevice.Keyboard, input.CurrentControllerDevice);

        // the mouse takes over, and the next press takes back
        rig.FinishTurn();
        // The turn has to be finished first, as the hand is locked until then. The pad script
        // connects its pad again because this is a new source.
        Run(Script(device == "pad" ? "0 pad connect 0\n0.1 mouse move 5 700\n0.2 mouse click Left\n0.4 pad tap 0 DPadRight" : "0.1 mouse move 5 700\n0.2 mouse click Left\n0.4 key tap RightArrow"));
        // The list spans both scripts: GamePad from the first, Touch and GamePad from the second.
        // The mouse press dropped the selection, so one step to the right lands on slot 0.
        Assert.Equal(("GamePad Touch GamePad", 0), (string.Join(" ", changes), rig.Hand.currentcard));
    }

    [Fact]
    public void Setting_the_mode_it_has_raises_nothing()
    {
        input.CurrentControlMode = ControllerManager.EControlMode.Touch;
        // False stands for Touch, which the manager already has, and true for GamePad. The second
        // call with true must therefore add nothing.
        input.SetCurrentControlMode(false);
        Assert.Empty(changes);
        input.SetCurrentControlMode(true);
        input.SetCurrentControlMode(true);
        Assert.Equal([ControllerManager.EControlMode.GamePad], changes);
    }

    [Fact]
    public void With_the_hand_stacked_right_left_selects_towards_the_right()
    {
        // Stacking to the right reverses the direction of the keys: left goes from none to 0 and
        // then to 1, where in the usual layout the first left would select slot 4.
        rig.Layout.handMode = CardSpawnHelper.EHandMode.StackRight;
        Run(Script("0.1 key tap LeftArrow"));
        Assert.Equal(0, rig.Hand.currentcard);
        Run(Script("0.1 key tap LeftArrow"));
        Assert.Equal(1, rig.Hand.currentcard);
    }

    [Fact]
    public void The_free_cursor_drops_the_card_and_the_cursor_mode_key_brings_it_back()
    {
        // F leaves card mode: the selection is dropped, leftCursorModeIsCard turns false and the
        // cursor appears.
        Run(Script("0.1 key tap RightArrow\n0.3 key tap F"));
        Assert.Equal((-1, false, true), (rig.Hand.currentcard, input.leftCursorModeIsCard, input.CursorShown));
        var before = input.CursorScreenPosition;
        // In this mode D moves the cursor instead of stepping the cards, so the selection has to
        // stay at -1 while the position grows in X.
        Run(Script("0.1 key down D\n0.4 key up D"));
        Assert.True(input.CursorScreenPosition.X > before.X);
        Assert.Equal(-1, rig.Hand.currentcard);
        // A second F returns to card mode with slot 0 selected again and the cursor hidden,
        // without any arrow key.
        Run(Script("0.1 key tap F"));
        Assert.Equal((0, true, false), (rig.Hand.currentcard, input.leftCursorModeIsCard, input.CursorShown));
    }

    [Fact]
    public void Pause_opens_and_closes_the_options_and_nothing_else_is_handled_while_open()
    {
        var options = new GameObject("Options");
        var menu = options.AddComponent<PauseMenu>();
        options.SetActive(false);
        // The menu is wired up twice, as the game's options object and as the manager's pause
        // menu, and starts inactive so that the first P opens it.
        rig.Core.Game.options = options;
        input.pauseMenu = menu;

        Run(Script("0.1 key tap P\n0.3 key tap RightArrow\n0.5 key tap Z"));
        Assert.True(options.activeSelf);
        Assert.Equal(-1, rig.Hand.currentcard);
        // The second P closes the menu and the arrow then selects slot 0. Had the arrow pressed
        // while paused been stored or handled, the selection would now be 1.
        Run(Script("0.1 key tap P\n0.3 key tap RightArrow"));
        Assert.False(options.activeSelf);
        Assert.Equal(0, rig.Hand.currentcard);
    }

    [Fact]
    public void The_camera_keys_turn_zoom_out_and_tilt_the_rig()
    {
        var cam = CameraController.Instance!;
        float zoom = cam.targetZoom;
        // Each key has its own stretch of time: Period turns the rig towards negative angles,
        // Minus raises the target zoom and C switches to the bird's eye view.
        Run(Script("0.1 key down Period\n0.4 key up Period\n0.5 key down Minus\n0.7 key up Minus\n0.8 key tap C"));
        Assert.True(cam.currentRotation < 0f, $"angle {cam.currentRotation}");
        Assert.True(cam.targetZoom > zoom, $"zoom {cam.targetZoom}");
        Assert.True(cam.inBirdsEyeMode);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Held_camera_keys_turn_and_zoom_as_far_in_a_second_at_any_frame_rate(int fps)
    {
        var cam = CameraController.Instance!;
        float dt = 1f / fps;
        // The script has no key up lines, so both keys stay held for as long as frames are
        // stepped.
        Script("0 key down Period\n0 key down Minus");
        // This frame delivers the presses. The start values are read after it, so the spans
        // measured below contain nothing but held frames.
        EngineRuntime.StepFrames(1, dt);
        float angle = cam.currentRotation, zoom = cam.targetZoom;
        // Half the frame rate in frames is half a second: 15, 30 or 72 frames for the three rows.
        // All three rates are even, so the integer division loses nothing.
        EngineRuntime.StepFrames(fps / 2, dt);
        // half a second of zoom out, short of the far limit
        Assert.Equal(zoom + 15f, cam.targetZoom, 0.01f);
        EngineRuntime.StepFrames(fps / 2, dt);
        // Measured over both halves, so a full second of Period turns the rig by 37.5 degrees at
        // each rate. A turn counted per frame would give a different angle in each row.
        Assert.Equal(angle - 37.5f, cam.currentRotation, 0.01f);
        Assert.Equal(0f, cam.persistentVelocity);
    }

    [Fact]
    public void Turning_the_camera_while_the_block_grid_waits_orders_its_tiles_anew_and_keeps_the_selected_one()
    {
        var camGo = new GameObject("Top Camera");
        camGo.transform.position = new Vector3(2f, 10f, 2f);
        // Looks straight down, so the screen's left to right follows the world's x axis and the
        // tiles should be listed as 1, 2, 3.
        camGo.transform.rotation = Quat.Euler(90f, 0f, 0f);
        CameraController.Instance!.targetCamera = camGo.AddComponent<Camera>();
        var grid = new GameObject("Grid").AddComponent<ChosingGrid>();
        var tiles = new List<InteractionGridTile>();
        foreach (float x in new[] { 1f, 2f, 3f })
        {
            var go = new GameObject($"Tile {x}");
            go.transform.position = new Vector3(x, 0f, 2f);
            go.transform.SetParent(grid.transform, true);
            new GameObject("Flex").transform.SetParent(go.transform, false);
            var tile = go.AddComponent<InteractionGridTile>();
            tile.childCrosshair = new GameObject("Crosshair");
            tile.childCrosshair.transform.SetParent(go.transform, false);
            tiles.Add(tile);
        }
        // Puts the cat at x = 3, two units from the third tile and about 2.24 from the second, so
        // the nearest tile is the third one.
        rig.Cat.transform.position = new Vector3(3f, 0f, 0f);
        Frame(2);
        // Key input first puts the manager in controller mode, before the grid is shown and picks
        // its tile.
        Run(Script("0.1 key tap RightArrow"));
        grid.ShowGrid();
        Assert.Equal(tiles, grid.validTiles);
        Assert.Same(tiles[2], grid.validTiles[grid.currentSelectedTile]);

        // turned half round, the screen's left to right is the world's right to left
        camGo.transform.rotation = Quat.Euler(90f, 180f, 0f);
        // Holding Period turns the rig while the grid is open; after that the list has to match
        // the camera's new rotation.
        Run(Script("0.1 key down Period\n0.3 key up Period"));
        Assert.Equal(tiles.AsEnumerable().Reverse(), grid.validTiles);
        // The same tile is now at index 0 instead of 2, so the index must be moved along with the
        // reordering. Keeping the old number would select the tile at x = 1.
        Assert.Same(tiles[2], grid.validTiles[grid.currentSelectedTile]);
    }

    // ---- the collectable viewer ----------------------------------------------------------------------

    CollectableCamera OpenViewer()
    {
        var viewer = new GameObject("Viewer").AddComponent<CollectableViewer>();
        var camGo = new GameObject("Viewer Camera");
        viewer.collectableCamera = camGo.AddComponent<Camera>();
        var orbit = camGo.AddComponent<CollectableCamera>();
        // One frame runs with the viewer, camera and orbit in place before the viewer is marked
        // active. The orbit is returned so that a test can read its angle.
        Frame();
        viewer.systemActive = true;
        return orbit;
    }

    // the look keys turn the viewed model, the camera rig stays; the cursor keys move the pointer only over a
    // sheet-music part, and the pointer hides without one
    [Theory]
    [InlineData(30, false)]
    [InlineData(144, false)]
    [InlineData(60, true)]
    public void While_the_collectable_viewer_is_open_the_sticks_turn_the_model_and_point_at_sheet_music(int fps, bool sheetMusic)
    {
        var orbit = OpenViewer();
        // Its mere presence in the scene is what lets the cursor keys move the pointer; nothing
        // else differs between the rows apart from the frame rate.
        if (sheetMusic) new GameObject("Sheet").AddComponent<SheetMusicCollectable>();
        var cam = CameraController.Instance!;
        float rigAngle = cam.currentRotation, dt = 1f / fps;
        Script("0 key down Period\n0 key down D");
        EngineRuntime.StepFrames(1, dt);
        float angle = orbit.rotX;
        var pointer = input.CursorScreenPosition;
        // As many frames as the rate make one second, so the angle must be the same 150 degrees at
        // 30, 60 and 144 frames.
        EngineRuntime.StepFrames(fps, dt);
        Assert.Equal(angle + 150f, orbit.rotX, 0.01f);
        // An exact comparison: the same held key would turn the camera rig if the viewer were
        // closed, and here it must not move it at all.
        Assert.Equal(rigAngle, cam.currentRotation);
        // With sheet music, a second of D moves the pointer by a quarter of cursorSpeed times
        // screenDpi, allowing half a pixel for rounding. Without it the position must be
        // unchanged.
        if (sheetMusic)
            Assert.Equal(pointer.X + 0.25f * input.cursorSpeed * input.screenDpi, input.CursorScreenPosition.X, 0.5f);
        else Assert.Equal(pointer, input.CursorScreenPosition);
    }

    // ---- World mode --------------------------------------------------------------------------------

    static GameObject WorldObject<T>(string name, Vector3 position) where T : Component
    {
        // Makes an object with the given component and a child named "HighLight" that starts
        // inactive. Tests look the child up by that name, and it being active later shows that the
        // object is selected.
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<T>();
        var highlight = new GameObject("HighLight");
        highlight.AddComponent<MeshRenderer>();
        highlight.transform.SetParent(go.transform, false);
        highlight.SetActive(false);
        return go;
    }

    (GameObject left, GameObject middle, GameObject right) WorldLevel()
    {
        // Lays out three objects from left to right, a toggle, a crate and a box, under a camera
        // that sees them all, and returns them in that order. The order matters, because World
        // mode steps through them by their place on the screen.
        var camGo = new GameObject("World Camera");
        camGo.transform.position = new Vector3(0f, 10f, -6f);
        camGo.transform.rotation = Quat.Euler(56f, 0f, 0f);
        CameraController.Instance!.targetCamera = camGo.AddComponent<Camera>();
        Fixture.Actor<KineticManipulator>("Kinetic");
        // Makes the crate the nearest: from x = 0.5 it is about 1.1 away, the box about 1.8 and
        // the toggle about 2.7.
        rig.Cat.transform.position = new Vector3(0.5f, 0f, 0f);
        var left = WorldObject<PowerToggle>("Toggle", new Vector3(-2f, 0f, 1f));
        left.AddComponent<WSIObject>();
        var middle = WorldObject<KineticObject>("Crate", new Vector3(0f, 0f, 1f));
        var right = WorldObject<KineticObject>("Box", new Vector3(2f, 0f, 1f));
        // a kinetic object is held only on a path
        foreach (var ko in new[] { middle, right })
            ko.GetComponent<KineticObject>()!.pathsForObject = [KineticRig.MakePath(ko.transform.position, ko.transform.position + new Vector3(0f, 0f, 2f))];
        // The manager was created in the constructor, before these objects existed, so it has to
        // be told to collect them now.
        input.CollectWorldObjects();
        RewindStack.rewindAvailable = true;
        return (left, middle, right);
    }

    [Fact]
    public void World_mode_selects_the_nearest_object_cycles_both_ways_with_wrapping_and_leaves_on_Tab_or_Cancel()
    {
        var (left, middle, right) = WorldLevel();
        // The arrow selects a card first, to show that entering World mode drops it and locks the
        // hand.
        Run(Script("0.1 key tap RightArrow\n0.3 key tap Tab"));
        Assert.Equal(ControllerManager.EControllerControlMode.World, input.ControllerControlMode);
        Assert.Same(middle.transform, input.selectedObjectTransform);
        Assert.Equal(-1, rig.Hand.currentcard);
        Assert.True(rig.Hand.Locked);

        var seen = new List<string>();
        // Starting from Crate, the rights give Box, then wrap to Toggle, then Crate; the lefts
        // give Toggle, then wrap to Box. Each key runs as its own script so that the name can be
        // noted after every step.
        foreach (var key in new[] { "RightArrow", "RightArrow", "RightArrow", "LeftArrow", "LeftArrow" })
        {
            Run(Script($"0.1 key tap {key}"));
            seen.Add(input.selectedObjectTransform!.name);
        }
        Assert.Equal(["Box", "Toggle", "Crate", "Toggle", "Box"], seen);
        Assert.True(right.transform.Find("HighLight")!.gameObject.activeSelf);

        Run(Script("0.1 key tap Tab"));
        Assert.Equal(ControllerManager.EControllerControlMode.Cards, input.ControllerControlMode);
        Assert.False(rig.Hand.Locked);
        // The hand unlocks by the end of the run, but the highlight gets twelve more frames to go
        // out before it is checked.
        Frame(12);
        Assert.False(right.transform.Find("HighLight")!.gameObject.activeSelf);

        // Enters once more to try the other way out: Backspace must leave World mode and unlock
        // the hand just as Tab does.
        Run(Script("0.1 key tap Tab\n0.3 key tap Backspace"));
        Assert.Equal(ControllerManager.EControllerControlMode.Cards, input.ControllerControlMode);
        Assert.False(rig.Hand.Locked);
    }

    [Fact]
    public void An_object_off_screen_is_refused_and_the_selection_stays()
    {
        var (_, _, right) = WorldLevel();
        // Moved after the objects were collected, so the box is still a candidate and is refused
        // for being off the screen. The step must not skip on and wrap to the toggle either.
        right.transform.position = new Vector3(60f, 0f, 1f);
        Run(Script("0.1 key tap Tab\n0.3 key tap RightArrow"));
        Assert.Equal("Crate", input.selectedObjectTransform!.name);
    }

    [Fact]
    public void Confirm_holds_a_kinetic_object_while_held_and_letting_go_releases_it_and_leaves_World_mode()
    {
        WorldLevel();
        var manipulator = KineticManipulator.Instance!;
        // Tab enters at 0.1, Return is held from 0.3 to 1.2, and D is held from 0.5 to 0.8 in
        // between. The checks stop at 0.45, 0.7 and 1.1 to look at the hold before, during and
        // after the aiming.
        var source = Script("0.1 key tap Tab\n0.3 key down Return\n0.5 key down D\n0.8 key up D\n1.2 key up Return");
        Assert.True(EngineRuntime.StepUntil(() => source.time > 0.45, 5f, Dt));
        Assert.Equal(ControllerManager.EControllerControlMode.World, input.ControllerControlMode);
        // On failure the message gives the manipulator's own reason for refusing, or "not held"
        // when it names none.
        Assert.True(manipulator.currentKineticTarget?.name == "Crate", manipulator.RefusalReason() ?? "not held");
        var anchored = input.CursorScreenPosition;
        Assert.True(EngineRuntime.StepUntil(() => source.time > 0.7, 5f, Dt));
        Assert.True(input.CursorScreenPosition.X > anchored.X, "the stick did not aim");
        // D is up by now but Return is still down: the end of aiming must not release the crate or
        // leave World mode.
        Assert.True(EngineRuntime.StepUntil(() => source.time > 1.1, 5f, Dt));
        Assert.Equal("Crate", manipulator.currentKineticTarget?.name);
        Assert.Equal(ControllerManager.EControllerControlMode.World, input.ControllerControlMode);

        // Plays the rest of the script, in which Return is let go; that alone ends the hold and
        // returns control to the cards.
        Run(source);
        Assert.False(manipulator.InteractingWithKineticObject);
        Assert.Null(input.selectedKineticObject);
        Assert.Equal(ControllerManager.EControllerControlMode.Cards, input.ControllerControlMode);
    }

    [Fact]
    public void A_toggle_that_ends_the_turn_leaves_the_hand_locked_until_the_world_turn_is_over()
    {
        var (toggle, _, _) = WorldLevel();
        int triggered = 0;
        var tap = toggle.GetComponent<WSIObject>()!;
        // The Power type is the one difference in setup that makes this toggle end the turn; the
        // next test leaves it unset and expects no turn.
        tap.wsiObjectType = WSIObjectType.Power;
        tap.onPreInteract.AddListener(() => triggered++);
        // Tab selects the crate as the nearest object, left moves to the toggle and Return uses
        // it.
        Run(Script("0.1 key tap Tab\n0.3 key tap LeftArrow\n0.5 key tap Return"));
        Assert.Equal(1, triggered);
        Assert.Equal(ControllerManager.EControllerControlMode.Cards, input.ControllerControlMode);
        Assert.True(rig.Core.Game.WorldTurnRunning);
        // Leaving World mode normally unlocks the hand, but the world turn now needs the lock.
        // Unlocking here would let a card be played in the middle of that turn.
        Assert.True(rig.Hand.Locked, "the hand unlocked while the world turn runs");
        Assert.True(EngineRuntime.StepUntil(() => !rig.Core.Game.WorldTurnRunning, 10f, Dt));
        // The hand is given one frame after the end of the world turn to unlock.
        Frame();
        Assert.False(rig.Hand.Locked);
    }

    [Fact]
    public void A_toggle_that_starts_no_turn_unlocks_the_hand_at_once()
    {
        var (toggle, _, _) = WorldLevel();
        Run(Script("0.1 key tap Tab\n0.3 key tap LeftArrow\n0.5 key tap Return"));
        Assert.Equal(ControllerManager.EControllerControlMode.Cards, input.ControllerControlMode);
        // With no world turn to wait for, leaving World mode has to release the lock itself, or
        // the hand would stay locked with nothing left to open it.
        Assert.False(rig.Hand.Locked);
        Assert.NotNull(toggle);
    }
}
