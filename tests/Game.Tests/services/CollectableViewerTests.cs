/*
 * Tests the viewer without loading a level: the constructor builds the core fixture, a camera rig,
 * a viewer and one real item. Some tests open and close the viewer and compare the locks, taps and
 * cut-scenes before and after. Others call its static helpers for recording finds and naming
 * levels directly. The last two turn the viewed model, first through the orbit camera alone and
 * then with held keys through the collections screen.
 */
using Corvella.Collectable;
using Mindpaw.Engine;
using Ostrevane;
using Mindpaw.Engine.Timeline;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>The viewer on a small fixture: what closing gives back, in levels and in the menu, and how finds count.</summary>
public class CollectableViewerTests : GameTest
{
    readonly Fixture.Core core;
    readonly CollectableViewer viewer;
    readonly CameraController rig;
    readonly Collectable item;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own objects.
    /// The frame comes after the components are added so that they have started before a test uses
    /// them.
    /// </summary>
    public CollectableViewerTests()
    {
        core = Fixture.GameCore();
        rig = new GameObject("Camera Rig").AddComponent<CameraController>();
        viewer = new GameObject("Viewer").AddComponent<CollectableViewer>();
        Frame();
        item = Resources.Load<Collectable>("Collectables/Items/CG01_04")!;
    }

    /// <summary>
    /// Builds a collectable in memory with only its name set, which lets the record tests use names
    /// that no asset has.
    /// </summary>
    static Collectable Named(string name)
    {
        var c = DataAsset.Create<Collectable>();
        c.collectableName = name;
        return c;
    }

    [Theory]
    [InlineData(5, false, false)]
    [InlineData(5, true, true)]
    [InlineData(SCENE_INDEX_DEFINES.MENU, false, false)]
    public void Closing_gives_the_hand_its_state_from_the_opening_and_touches_the_level_locks_in_levels_only(int buildIndex, bool handLocked, bool lockedAfter)
    {
        // The scene index decides what closing releases: above the menu's index the camera and the
        // taps are freed, in the menu they stay as the viewer left them.
        core.Scenes.currentScene = buildIndex;
        core.Hand.SetLockCardState(handLocked);
        viewer.ShowCollectable(item);
        Assert.True(viewer.systemActive);
        Assert.True(core.Hand.Locked);
        Assert.True(rig.LockCamera);
        Assert.False(core.Taps.enabled);

        viewer.HideCollectable();
        Assert.False(viewer.systemActive);
        // The hand goes back to its earlier state rather than simply being unlocked: locked before
        // opening means locked after closing.
        Assert.Equal(lockedAfter, core.Hand.Locked);
        bool level = buildIndex > SCENE_INDEX_DEFINES.MENU;
        Assert.Equal(!level, rig.LockCamera);
        Assert.Equal(level, core.Taps.enabled);
    }

    [Fact]
    public void Playing_cut_scenes_pause_while_the_viewer_is_open_and_those_alone_resume()
    {
        // Only the first director is started. The idle one shows that closing resumes what the
        // viewer paused and does not start everything it finds.
        var playing = TimelineFixture.Director(new CollectableCoreDescriptionCascadeClip(), 0, 10);
        var idle = TimelineFixture.Director(new CollectableCoreDescriptionCascadeClip(), 0, 10);
        playing.Play();
        Frame();
        viewer.ShowCollectable(item);
        Assert.Equal(PlayState.Paused, playing.state);
        double at = playing.time;
        Frame(10);
        // Exact equality is meant: ten frames must not move the paused timeline at all.
        Assert.Equal(at, playing.time);
        viewer.HideCollectable();
        Assert.Equal(PlayState.Playing, playing.state);
        Assert.NotEqual(PlayState.Playing, idle.state);
        // Directors left in this list could be resumed by a later close, so it must end up empty.
        Assert.Empty(viewer.playableDirectorsToContinue);
    }

    // the look hint for a controller names two glyphs: on every sheet they are the triggers' pictures, not blank cells
    [Fact]
    public void The_look_hint_pictures_the_triggers_on_every_glyph_sheet()
    {
        viewer.OnControlModeChanged(ControllerManager.EControlMode.GamePad);
        // Takes the glyph numbers out of the sprite tags. The same numbers index each sheet below,
        // so every sheet must keep the two triggers at the same positions.
        int[] shown = System.Text.RegularExpressions.Regex.Matches(viewer.LeftTriggerString + viewer.RightTriggerString, @"<sprite=(\d+)/>")
            .Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        foreach (var path in new[] { ControllerGlyphs.Xbox, ControllerGlyphs.Switch, ControllerGlyphs.Keyboard })
        {
            var sheet = Resources.Load<Mindpaw.Engine.UI.GlyphSheet>(path)!;
            Assert.Equal(["LeftTrigger", "RightTrigger"], shown.Select(i => sheet.glyphs[i].name));
        }
    }

    [Fact]
    public void A_locked_viewer_does_not_open_and_records_nothing()
    {
        viewer.LockSystem = true;
        viewer.ShowCollectable(item);
        Assert.False(viewer.systemActive);
        // The lock has to stop the find as well as the display, or an item could count as found
        // without having been shown.
        Assert.Empty(core.Game.GameSaveData.interactableData);
    }

    [Theory]
    [InlineData(new[] { "CG01_04" }, "CG01_04", 1)]
    [InlineData(new[] { "CG01_04" }, "CG01_05", 2)]
    [InlineData(new[] { "CG01_04+CG01_05" }, "CG01_05", 1)]
    [InlineData(new[] { "CG01_04", "CG01_05" }, "CG01_04", 2)]
    public void A_find_is_added_only_when_no_stored_name_contains_it(string[] stored, string found, int entries)
    {
        var record = new GameSaveData { interactableData = stored.Select(s => new InteractableData { InteractableName = s }).ToList() };
        // The test for a known find is a substring match: a stored "CG01_04+CG01_05" already
        // covers CG01_05, so the count stays at 1, while CG01_04 alone does not and the count
        // becomes 2.
        CollectableViewer.RecordFind(record, Named(found), 4);
        Assert.Equal(entries, record.interactableData.Count);
    }

    [Theory]
    [InlineData("Shiny")]
    [InlineData("CG99_01")]
    public void A_name_naming_no_group_is_recorded_and_logged_without_a_group_check(string name)
    {
        var record = new GameSaveData { interactableData = [new InteractableData { InteractableName = "CG01_01" }] };
        CollectableViewer.RecordFind(record, Named(name), 4);
        // "Shiny" has no group number and CG99_01 has one beyond the loaded groups. Both are still
        // added to the record, and the problem is only logged.
        Assert.Equal(2, record.interactableData.Count);
        Assert.Contains(Logged, l => l.Contains("names no loaded group"));
    }

    [Theory]
    [InlineData("Act_1_Level_4_Either_Way", "A1L4")]
    [InlineData("Act_0_Level_1_Tutorial", "A0L1")]
    [InlineData("Main_Menu", null)]
    public void The_counter_line_names_the_level_by_its_first_two_numbers(string scene, string? key) =>
        Assert.Equal(key, CollectableViewer.LevelKey(scene));

    [Fact]
    public void The_stick_turns_the_model_two_and_a_half_degrees_a_frame_within_its_limits()
    {
        var orbit = new GameObject("Orbit").AddComponent<CollectableCamera>();
        // The limits are a lower and an upper corner: X from -5 to 5, Y from -1 to 1.
        orbit.SetLimits(new System.Numerics.Vector2(-5, -1), new System.Numerics.Vector2(5, 1));
        orbit.Roate(1 / 10f, 0);
        Assert.Equal(2.5f, orbit.rotX, 3);
        orbit.Roate(1 / 10f, 1 / 10f);
        // Three steps of 2.5 would make 7.5 on X and the single Y step 2.5; they are clamped to 5
        // and 1.
        orbit.Roate(1 / 10f, 0);
        Assert.Equal((5f, 1f), (orbit.rotX, orbit.rotY));
        // Zero limits mean no limit: from 5, a full deflection adds 25 degrees and reaches 30.
        orbit.SetLimits(default, default);
        orbit.Roate(1, 0);
        Assert.Equal(30f, orbit.rotX, 3);
    }

    // the cursor stick turns the model too, while the look stick is turned sideways
    [Theory]
    [InlineData(30, "Period", 150f)]
    [InlineData(60, "Period", 150f)]
    [InlineData(144, "Period", 150f)]
    [InlineData(60, "Period D", 300f)]
    [InlineData(144, "Period A", 0f)]
    [InlineData(60, "D", 0f)]
    public void Held_look_and_cursor_keys_turn_the_viewed_model_as_far_in_a_second_at_any_frame_rate(int fps, string keys, float degrees)
    {
        var ui = new GameObject("Collections").AddComponent<CollectableUI>();
        var orbit = new GameObject("Orbit").AddComponent<CollectableCamera>();
        ui.collectableCamera = orbit;
        ui.ViewerActive = true;
        var source = new ScriptedInputSource();
        // Writes one script line per key, each pressed at time 0 and never released, so the keys
        // stay held for the whole test.
        Assert.Equal(0, source.Load(string.Join("\n", keys.Split(' ').Select(k => $"0 key down {k}"))));
        Input.source = source;
        float dt = 1f / fps;
        // The first frame takes in the key presses, and the angle is read after it, so the
        // measured span is exactly fps frames of 1/fps, or one second.
        EngineRuntime.StepFrames(1, dt);
        float angle = orbit.rotX;
        EngineRuntime.StepFrames(fps, dt);
        // Period alone turns 150 degrees a second, which is 5 a frame at 30 fps and 2.5 at 60. D
        // doubles that and A cancels it, but D without Period turns nothing.
        Assert.Equal(angle + degrees, orbit.rotX, 0.01f);
    }
}
