/*
 * Tests the camera rig's handling of turning, flinging, zooming, looking and locking, driven by
 * scripted input and direct calls. CameraRigTest supplies the shared ground: a scripted input
 * source, a fixed screen size, and Build, which assembles a rig and runs its first frame. Objects
 * the rig must find at its start, such as a clamping window or a controller manager, are therefore
 * created before Build. The tests then move the rig through Drag, pointer events or its methods,
 * and read its yaw, zoom and fling speed.
 */
using Corvella;
using System.Globalization;
using CV;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>A rig built in code: root, movement transform 10 units out at (0, 8, -6), shake transform, camera.</summary>
public abstract class CameraRigTest : GameTest
{
    protected readonly ScriptedInputSource Pointer = new();
    protected CameraController rig = null!;
    protected Camera cam = null!;

    protected CameraRigTest()
    {
        // The source and the screen size are set before a rig exists. Drag distances count as
        // shares of the 1000 px width: a full width turns the rig by 25 degrees at a touch factor
        // of 1, so 200 px make 5 degrees.
        Input.source = Pointer;
        Screen.SetSize(1000, 600);
    }

    /// <summary>
    /// Wires up the rig, lets setup change its fields and only then runs the first frame, in which
    /// the rig takes its start pose. A field changed after Build returns no longer affects that
    /// pose.
    /// </summary>
    protected CameraController Build(Action<CameraController>? setup = null, bool landscape = false)
    {
        if (landscape)
        {
            // Created ahead of the rig so that the orientation is already known when the rig picks
            // its start pose.
            var o = new GameObject("Orientation").AddComponent<OrientationController>();
            o.currentOrientation = SimpleOrientation.Landscape;
        }
        var root = new GameObject("Camera Rig");
        var move = Child(root, "Movement");
        var shake = Child(move, "Shake");
        cam = Child(shake, "Camera").AddComponent<Camera>();
        rig = root.AddComponent<CameraController>();
        rig.cameraMovementTransform = move.transform;
        rig.cameraTransform = shake.transform;
        rig.targetCamera = cam;
        // Both orientations get the same pose, so tests that don't care about orientation see the
        // same rig either way.
        rig.portraitInitialCameraPos = rig.landscapeInitialCameraPos = new Vector3(0, 8, -6);
        // The pitch is atan(8/6) = 53.13 degrees, which points the camera from (0, 8, -6) straight
        // at the root.
        rig.portraitInitialCameraRot = rig.landscapeInitialCameraRot = Quat.Euler(53.13f, 0, 0);
        setup?.Invoke(rig);
        Frame();
        return rig;
    }

    protected static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // With false the child keeps its local pose, so it starts exactly on its parent.
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>
    /// Measured from the movement transform, not the camera, so offsets of the shake transform
    /// below it don't count as zoom.
    /// </summary>
    protected float Distance => Vector3.Distance(rig.cameraMovementTransform!.position, rig.transform.position);

    /// <summary>Presses, moves in steps of <paramref name="stepPx"/> for <paramref name="steps"/> frames, and releases one step further.</summary>
    protected void Drag(float fromX, float stepPx, int steps, int button = 0)
    {
        Pointer.MouseMove(fromX, 300);
        Pointer.MouseDown(button);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Pointer.MouseMove(fromX + stepPx * i, 300);
            Frame();
        }
        // The pointer still moves in the release frame, so a fling has a speed to start from. This
        // last step doesn't turn the rig: 3 steps of 5 degrees end at 15, not 20.
        Pointer.MouseMove(fromX + stepPx * (steps + 1), 300);
        Pointer.MouseUp(button);
        Frame();
    }
}

public class CameraRigTests : CameraRigTest
{
    /// <summary>
    /// The wrap comes before the clamp: 350 + 30 = 380 wraps to 20, which lies inside 0 to 360,
    /// where clamping first would stop at 360. A wrapped yaw keeps its sign, so -350 - 30 gives -20
    /// and not 340.
    /// </summary>
    public static TheoryData<float, float, bool, bool, bool, float> Steps => new()
    {
        // start yaw, step, clamping (0 to 360), explicit lock, forced, yaw after
        { 10f, 20f, false, false, false, 30f },
        { 350f, 30f, false, false, false, 20f },
        { -350f, -30f, false, false, false, -20f },
        { 10f, -30f, true, false, false, 0f },
        { 350f, 30f, true, false, false, 20f },
        { 80f, 30f, true, false, false, 110f },
        { 10f, 20f, false, true, false, 10f },
        { 10f, 20f, false, true, true, 30f },
    };

    [Theory, MemberData(nameof(Steps))]
    public void A_turn_step_wraps_then_clamps_and_the_lock_holds_all_but_a_forced_step(float start, float step, bool clamped, bool locked, bool force, float expected)
    {
        if (clamped) new GameObject("Clamp").AddComponent<CameraClamping>();
        Build();
        // The rig holds its yaw both as a number and in its transform, so a start yaw has to be
        // put into both.
        rig.currentRotation = start;
        rig.transform.rotation = Quat.Euler(0, start, 0);
        rig.LockCamera = locked;

        rig.RotateMainRig(step, force);

        Assert.Equal(expected, rig.currentRotation, 3);
        // Both sides are brought into 0 to 360, because Euler angles may give 340 for a yaw of
        // -20.
        Assert.Equal(Mathx.Repeat(expected, 360f), Mathx.Repeat(rig.transform.eulerAngles.Y, 360f), 2);
    }

    // turn steps as "step" or "step*times", a clamping window of -45..45 where asked; the rig starts at a yaw of 0
    [Theory]
    [InlineData("0.5", false, 1)]
    [InlineData("0.05 0.05 0.05", false, 1)]       // a slow turn adds up
    [InlineData("0.04*25", false, 8)]              // the same turn in fine steps reports as often as in coarse ones
    [InlineData("-0.5", false, 0)]                 // turning back is no report
    [InlineData("-1 0.11", false, 1)]              // measured from the lowest yaw since the last report
    [InlineData("0.08 -0.05 0.05", false, 0)]
    [InlineData("359.95 0.06 0.06", false, 2)]     // across the wrap at 360
    [InlineData("45 5 5", true, 1)]                // against the window's edge nothing turns
    public void The_rotated_event_comes_after_each_tenth_of_a_degree_turned_forward_however_small_the_steps(string steps, bool clamped, int reports)
    {
        if (clamped) new GameObject("Clamp").AddComponent<CameraClamping>().movementRange = new Vector2(-45, 45);
        Build();
        int raised = 0;
        rig.onCameraRotated.AddListener(() => raised++);

        // A report starts the measure anew from the yaw reached and drops the excess. Steps of
        // 0.04 pass 0.1 at every third one (0.12), so 25 steps make 8 reports and not 10, and a
        // single step of 0.5 makes just one.
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split('*');
            int times = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1;
            for (int i = 0; i < times; i++) rig.RotateMainRig(float.Parse(parts[0], CultureInfo.InvariantCulture), false);
        }

        Assert.Equal(reports, raised);
    }

    /// <summary>
    /// The object's own yaw of 40 must not shift the window, so the start angle reads 0. A turn of
    /// 60 stops at 45, and -200 from there stops at -45.
    /// </summary>
    [Fact]
    public void A_clamping_window_stops_the_turn_at_its_edges_and_a_turned_clamping_object_is_put_back_to_no_yaw()
    {
        var clampObject = new GameObject("Clamp");
        clampObject.transform.rotation = Quat.Euler(0, 40, 0);
        var clamp = clampObject.AddComponent<CameraClamping>();
        clamp.movementRange = new Vector2(-45, 45);
        Build();

        Assert.Equal(0f, clamp.startAngle);
        rig.RotateMainRig(60f, false);
        Assert.Equal(45f, rig.currentRotation);
        rig.RotateMainRig(-200f, false);
        Assert.Equal(-45f, rig.currentRotation);
    }

    /// <summary>
    /// With rotation off, an unforced step and a fling are both dropped, but a forced step still
    /// turns the rig.
    /// </summary>
    [Fact]
    public void Disabled_rotation_refuses_unforced_steps_and_flings()
    {
        Build(r => r.rotationEnabled = false);
        rig.RotateMainRig(10f, false);
        rig.TrySetPersistentRotationVelocity(5f);
        Assert.Equal((0f, 0f), (rig.currentRotation, rig.persistentVelocity));
        rig.RotateMainRig(10f, true);
        Assert.Equal(10f, rig.currentRotation);
    }

    [Theory]
    [InlineData(1f, 12.5f)]
    [InlineData(2f, 25f)]
    public void Dragging_half_the_screen_turns_by_half_the_sensitivity_times_the_touch_factor(float touchMultiplyer, float expected)
    {
        // The touch factor comes from the game's global camera settings, so the core and its
        // settings must be in place before the rig is built.
        var core = Fixture.GameCore();
        core.Game.globalCameraSettings = DataAsset.Create<GlobalCameraSetttings>();
        core.Game.globalCameraSettings.touchMultiplyer = touchMultiplyer;
        Build();

        // 100 steps of 5 px cross 500 of 1000 px, which gives 12.5 degrees, or 25 with the factor
        // at 2. At 0.125 degrees a frame the release is too slow to fling.
        Drag(250, 5, 100);

        Assert.Equal(expected, rig.currentRotation, 3);
        Assert.Equal(0f, rig.persistentVelocity);
    }

    [Fact]
    public void A_fast_release_flings_holds_while_the_fling_is_large_then_coasts_to_rest()
    {
        Build();
        // steps of 5 degrees: the fling starts at 5 a frame and is too fast to turn in its first frame
        Drag(100, 200, 3);
        float atRelease = rig.currentRotation;
        Assert.Equal(15f, atRelease, 3);
        // The fling must already have lost some of its starting speed of 5, yet still be well
        // above rest.
        Assert.InRange(rig.persistentVelocity, 0.5f, 4.99f);

        var yaws = new List<float>();
        for (int i = 0; i < 240; i++) { Frame(); yaws.Add(rig.currentRotation); }

        Assert.True(yaws[^1] > atRelease + 1f, "the fling coasts on");
        // The yaws equal their own sorted copy, so the rig never turned back while coasting. The
        // last two agreeing shows that it has come to rest.
        Assert.Equal(yaws.OrderBy(y => y), yaws);
        Assert.Equal(yaws[^1], yaws[^2], 3);
        Assert.True(MathF.Abs(rig.persistentVelocity) < 0.01f);
    }

    /// <summary>
    /// 20 px a frame is 0.5 degrees, too slow for a fling. The second drag, at 2.5 degrees a frame,
    /// would be fast enough, but WaitForRelease makes the rig ignore it up to and including its
    /// release, which clears the flag.
    /// </summary>
    [Fact]
    public void A_slow_release_and_a_release_waited_for_start_no_fling()
    {
        Build();
        Drag(100, 20, 5);
        Assert.Equal(0f, rig.persistentVelocity);

        rig.WaitForRelease();
        float before = rig.currentRotation;
        Drag(100, 100, 3);
        Assert.Equal(before, rig.currentRotation);
        Assert.False(rig.waitForRelease);
        Assert.Equal(0f, rig.persistentVelocity);
    }

    /// <summary>Holds the rig's lock while the button is held and lets go in the release frame, as the hand does.</summary>
    sealed class HeldLock : ScriptBehaviour
    {
        public bool holding;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) holding = true;
            if (Input.GetMouseButtonUp(0)) holding = false;
            // The pattern skips the frames in which no rig exists yet, as when the hand is created
            // first.
            if (CameraController.Instance is { } r) r.LockCamera = holding;
        }
    }

    /// <summary>
    /// Creating the hand before or after the rig covers both update orders. If the hand goes first,
    /// the lock is already off when the rig handles the release; otherwise it is still on. Neither
    /// may let the locked drag through.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_under_a_lock_neither_turns_the_rig_nor_jumps_or_flings_it_at_release(bool lockUpdatesFirst)
    {
        if (lockUpdatesFirst) new GameObject("Hand").AddComponent<HeldLock>();
        Build();
        if (!lockUpdatesFirst) new GameObject("Hand").AddComponent<HeldLock>();
        Frame();

        Drag(100, 100, 5);
        Frame(30);

        Assert.Equal(0f, rig.currentRotation);
        Assert.Equal(0f, rig.persistentVelocity);
        // The drag ends at 100 + 6 × 100 = 700. The rig has to follow the pointer even while
        // locked, or the first unlocked frame would turn it by the whole distance at once.
        Assert.Equal(700f, rig.mouseRotationPositionLastFrame.X);
    }

    /// <summary>
    /// The lock comes from the grid's pressed tile and counts only while the grid is active. The
    /// steps of 10 show it: the yaw stays at 10 under the lock and reaches 20 once the tile is
    /// deselected.
    /// </summary>
    [Fact]
    public void A_target_tile_pressed_on_the_block_grid_holds_the_rig_until_it_is_let_go()
    {
        var grid = new GameObject("Grid").AddComponent<ChosingGrid>();
        var tile = new GameObject("Tile").AddComponent<InteractionGridTile>();
        Build();
        rig.RotateMainRig(10f, false);
        Assert.Equal(10f, rig.currentRotation, 3);

        grid.previousHitTile = tile;
        Assert.True(rig.IsCameraLocked());
        rig.RotateMainRig(10f, false);
        Assert.Equal(10f, rig.currentRotation, 3);

        grid.gameObject.SetActive(false);
        Assert.False(rig.IsCameraLocked());
        grid.gameObject.SetActive(true);
        grid.DeSelectTile();
        rig.RotateMainRig(10f, false);
        Assert.Equal(20f, rig.currentRotation, 3);
    }

    public static TheoryData<bool, bool, float> StartPoses => new()
    {
        // landscape, disableMinZoom authored, start distance
        { true, true, 10f },
        { true, false, 6f },
        { false, false, 10f },
        { false, true, 10f },
    };

    /// <summary>
    /// The two orientations get different positions and yaws, so a mix-up would show. In landscape
    /// the start distance is 6 with disableMinZoom off and the authored 10 with it on; in portrait
    /// it is 10 either way, and the switch ends up on.
    /// </summary>
    [Theory, MemberData(nameof(StartPoses))]
    public void The_start_pose_follows_the_orientation_and_the_min_zoom_switch(bool landscape, bool disableMinZoom, float distance)
    {
        Build(r =>
        {
            r.disableMinZoom = disableMinZoom;
            r.landscapeInitialPos = new Vector3(3, 0, 2);
            r.portraitInitialPos = new Vector3(-1, 0, 5);
            r.portraitInitialRot = Quat.Euler(0, 90, 0);
            // This pose is also 10 units out but at a flatter angle than the 53.13 degrees of
            // pitch, so the root isn't on the camera's forward axis. The line of sight must come
            // from the position, not from the rotation.
            r.portraitInitialCameraPos = new Vector3(0, 6, -8);
        }, landscape);

        Assert.Equal(landscape ? new Vector3(3, 0, 2) : new Vector3(-1, 0, 5), rig.transform.position);
        Assert.Equal(landscape ? 0f : 90f, rig.currentRotation, 3);
        Assert.Equal(distance, rig.currentZoom, 3);
        Assert.Equal(distance, Distance, 3);
        Assert.Equal(rig.currentZoom, rig.originalZoom);
        Assert.True(rig.disableMinZoom || landscape);
        // the camera keeps its line of sight to the root
        var toRoot = Vector3.Normalize(rig.transform.position - rig.cameraMovementTransform!.position);
        // A dot product of 1 between unit vectors means the same direction. The stored direction
        // is local, so it has to be turned into world space before comparing.
        Assert.Equal(1f, Vector3.Dot(toRoot, rig.cameraMovementTransform.TransformDirection(rig.cameraLocalDirection)), 3);
    }

    /// <summary>
    /// The target jumps to its limited value at once, while the camera eases after it: one frame
    /// after the wheel the distance is strictly between 10 and 12. R returns to the start zoom of
    /// 10, not to a limit.
    /// </summary>
    [Fact]
    public void The_wheel_zooms_within_the_limits_smoothly_and_R_puts_the_zoom_back()
    {
        Build(r => { r.minZoomPortrait = 6; r.maxZoomPortrait = 12; });
        Assert.Equal(10f, rig.targetZoom);

        Pointer.Wheel(-1);
        Frame();
        Assert.Equal(12f, rig.targetZoom);
        Assert.InRange(Distance, 10.01f, 11.99f);
        Frame(120);
        Assert.Equal(12f, Distance, 2);

        for (int i = 0; i < 5; i++) { Pointer.Wheel(1); Frame(); }
        Assert.Equal(6f, rig.targetZoom);

        Pointer.KeyTap(KeyCode.R);
        Frame(120);
        Assert.Equal(10f, rig.targetZoom);
        Assert.Equal(10f, Distance, 2);
    }

    /// <summary>
    /// Zoom respects the switch, while OverrideZoomLevel passes it but still keeps to the limits,
    /// so 40 becomes 25. PreviewZoom moves only the camera and leaves the stored zoom at 25.
    /// </summary>
    [Fact]
    public void Zoom_is_ignored_while_zoom_is_off_but_an_override_places_the_camera_at_once_within_the_limits()
    {
        Build(r => r.zoomEnabled = false);
        rig.Zoom(5f);
        Assert.Equal(10f, rig.targetZoom);

        rig.OverrideZoomLevel(40f);
        Assert.Equal((25f, 25f), (rig.targetZoom, rig.currentZoom));
        Assert.Equal(25f, Distance, 3);

        rig.PreviewZoom(8f);
        Assert.Equal(8f, Distance, 3);
        Assert.Equal(25f, rig.currentZoom);
    }

    /// <summary>
    /// The wheel with the left Control key held acts as two fingers. Spreading them zooms in by 5
    /// units per inch of spread, 40 px over the screen's dots per inch.
    /// </summary>
    [Fact]
    public void A_pinch_zooms_by_the_finger_spread_and_the_release_after_it_starts_no_fling()
    {
        Build();
        Pointer.MouseMove(500, 300);
        Pointer.KeyDown(KeyCode.LeftControl);
        Pointer.Wheel(1);
        Frame();
        Frame();
        Assert.True(rig.waitForTouchUp);
        // one notch spreads the fingers 40 px
        Assert.Equal(10f - 5f * 40f / rig.screenDpi, rig.targetZoom, 3);
        Pointer.KeyUp(KeyCode.LeftControl);
        Frame(2);

        // The same drag is made twice. The first release only ends the wait left by the pinch and
        // gives no fling; the second, at the same speed, does.
        Drag(100, 100, 3);
        Assert.Equal(0f, rig.persistentVelocity);
        Assert.False(rig.waitForTouchUp);
        Drag(100, 100, 3);
        Assert.NotEqual(0f, rig.persistentVelocity);
    }

    [Fact]
    public void A_right_drag_looks_where_enabled_within_the_limits_and_eases_back_when_let_go()
    {
        Build(r => r.lookEnabled = true);
        var start = rig.cameraMovementTransform!.localRotation;
        Pointer.MouseMove(500, 300);
        Pointer.MouseDown(1);
        Frame();
        Pointer.MouseMove(900, 100);
        Frame();
        Assert.True(rig.interactingWithCamera);
        Assert.Equal(new Vector2(20f, 40f), rig.additionalLookAmount);
        // The look amount is set in the frame of the move, but the view eases towards it over
        // later frames.
        Frame(10);
        Assert.NotEqual(start, rig.cameraMovementTransform.localRotation);

        Pointer.MouseUp(1);
        Frame(240);
        Assert.False(rig.interactingWithCamera);
        Assert.True(rig.additionalLookAmount.Length() < 0.01f);
        // The view only nears its start again as the look amount decays, so the test allows a
        // tenth of a degree instead of asking for equality.
        Assert.True(Quat.Angle(start, rig.cameraMovementTransform.localRotation) < 0.1f);
    }

    /// <summary>
    /// Look is off unless setup turns it on, so the right button must leave both the look amount
    /// and the view as they were.
    /// </summary>
    [Fact]
    public void Without_look_a_right_drag_leaves_the_view()
    {
        Build();
        var start = rig.cameraMovementTransform!.localRotation;
        Drag(100, 100, 3, button: 1);
        Assert.Equal(Vector2.Zero, rig.additionalLookAmount);
        Assert.Equal(start, rig.cameraMovementTransform.localRotation);
    }

    /// <summary>
    /// The form is yaw, a dollar sign and zoom. A text with another number of parts or an
    /// unreadable yaw must be refused whole: "x$12" leaves the zoom at 10 although its second half
    /// is a valid number.
    /// </summary>
    [Theory]
    [InlineData("30$12", 30f, 12f)]
    [InlineData("-90$7.5", -90f, 7.5f)]
    [InlineData("broken", 0f, 10f)]
    [InlineData("1$2$3", 0f, 10f)]
    [InlineData("x$12", 0f, 10f)]
    public void The_state_text_round_trips_and_a_text_of_another_form_changes_nothing(string text, float rotation, float zoom)
    {
        Build();
        rig.SetValue(text);
        Assert.Equal((rotation, zoom), (rig.currentRotation, rig.currentZoom));
        Assert.True(Quat.Angle(Quat.Euler(0, rotation, 0), rig.transform.rotation) < 0.01f);
        Assert.Equal(zoom, Distance, 3);
        // Works out from the text itself whether it should be accepted, reading it in the current
        // culture. A good text must come back unchanged from GetValues and not be logged; a bad
        // one leaves "0$10" and must appear in the log.
        bool good = text.Split('$').Length == 2 && float.TryParse(text.Split('$')[0], CultureInfo.CurrentCulture, out _);
        Assert.Equal(good ? text : "0$10", rig.GetValues());
        Assert.Equal(!good, Logged.Any(l => l.Contains(text)));
    }

    /// <summary>
    /// The rig is built in landscape with disableMinZoom on, so its zoom starts at 10.
    /// </summary>
    [Fact]
    public void The_stick_turns_and_flings_the_rig_the_triggers_zoom_and_the_camera_button_toggles_the_top_down_view()
    {
        Fixture.GameCore();
        new GameObject("Input").AddComponent<ControllerManager>();
        Build(r => r.disableMinZoom = true, landscape: true);
        Pointer.ConnectPad(0);
        Pointer.PadAxis(0, GamepadAxis.RightStickX, 1f);
        Frame();
        // 5 x -(1 x 0.125), and half that is below the fling threshold
        Assert.Equal(-0.625f, rig.currentRotation, 3);
        Assert.Equal(0f, rig.persistentVelocity);

        // A stick at 0.1 is too weak to turn the rig, so the yaw stays at -0.625 while the full
        // right trigger takes 0.5 off the zoom target in one frame.
        Pointer.PadAxis(0, GamepadAxis.RightStickX, 0.1f);
        Pointer.PadAxis(0, GamepadAxis.RightTrigger, 1f);
        Frame();
        Assert.Equal(-0.625f, rig.currentRotation, 3);
        Assert.Equal(9.5f, rig.targetZoom, 3);

        Pointer.PadAxis(0, GamepadAxis.RightTrigger, 0f);
        Pointer.PadTap(0, GamepadButton.RightStick);
        Frame();
        Assert.True(rig.inBirdsEyeMode);
    }
}
