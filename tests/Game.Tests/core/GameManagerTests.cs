/*
 * Tests the game manager from start-up through sign-in, saving, scene changes and the in-level
 * interface. Stored records are written through SaveService before the game core is built, and the
 * tests then step frames until a log line, a record or an idle save routine shows that the work is
 * over. Several scene changes are imitated by setting currentScene and invoking the loader's
 * events, so the scene number has to be in place before the event. Key presses and application
 * pauses are fed in by hand.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.Performance;
using Ostrevane.SaveSystem;
using Mindpaw.Engine.UI;

namespace Game.Tests;

public class GameManagerTests : GameTest
{
    [Fact]
    public void Start_up_reports_its_progress_in_order_and_finishes_after_detaching_each_child()
    {
        var splash = new GameObject("Splash").AddComponent<SplashScreenController>();
        var root = new GameObject("GameController");
        var gm = root.AddComponent<GameManager>();
        var timer = new GameObject("Timer").AddComponent<TurnTimerBehaviour>();
        timer.transform.SetParent(root.transform);
        new GameObject("Other").transform.SetParent(root.transform);
        var cam = new GameObject("Camera").AddComponent<Camera>();

        var reported = new List<float>();
        int frames = 0;
        // The cap of 100 frames turns a start-up that hangs into a failed assertion instead of an
        // endless loop.
        while (!gm.LoadingFinished && frames < 100)
        {
            Frame();
            frames++;
            // Notes a value only when it differs from the last one noted, so frames that wait at
            // the same progress collapse into one entry and the list shows the order of the steps.
            if (reported.Count == 0 || reported[^1] != splash.gameManagerLoadPregress) reported.Add(splash.gameManagerLoadPregress);
        }

        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.6f, 0.7f, 0.8f, 0.9f, 1f }, reported);
        Assert.True(frames >= 10 + 2, $"finished after {frames} frames");
        Assert.Equal(0, root.transform.childCount);
        // The timer is treated apart from the other child: besides being detached it is switched
        // off and collected in turnTimer.
        Assert.Null(timer.transform.parent);
        Assert.False(timer.gameObject.activeSelf);
        Assert.Equal(new[] { timer }, gm.turnTimer);
        // Start-up leaves the camera deaf to pointer events; the level start is what gives them
        // back.
        Assert.Equal(0, cam.eventMask.value);
        Assert.Equal("GameSettings", gm.settings!.assetPath);
        Assert.NotNull(gm.GlobalCameraSetting);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void Before_sign_in_the_records_are_the_construction_defaults()
    {
        var gm = new GameObject("GameController").AddComponent<GameManager>();
        Assert.Equal(0, gm.GameSaveData.SaveDataVersion);
        Assert.Equal(new[] { "Skin1" }, gm.GameSaveData.UnlockedSkins);
        Assert.Empty(gm.GameSaveData.levelData);
        Assert.Equal((false, false, true, false, true),
            (gm.SettingsSaveData.adaptiveQuality, gm.SettingsSaveData.allowUsageData, gm.SettingsSaveData.subtitles, gm.SettingsSaveData.assistMode, gm.SettingsSaveData.enableVibration));
        Assert.Empty(gm.AchievementSaveData.UnlockedAchievements!);
        Assert.Null(gm.saveService);
    }

    /// <summary>
    /// Puts a settings record on disk the way the game does, so it has to be called before the core
    /// is built and signs in.
    /// </summary>
    static void WriteSettings(SettingsSaveData record) => new SaveService().SaveData(GameManager.SettingsDataFile, record);

    /// <summary>
    /// The first two rows show that spaces and a trailing rate are tolerated. "wide" has no numbers
    /// and "12x" lacks a height, so both keep the 640 by 480 set below.
    /// </summary>
    [Theory]
    [InlineData("1280 x 720 @ 60Hz", 1280, 720)]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("wide", 640, 480)]
    [InlineData("12x", 640, 480)]
    public void The_local_sign_in_loads_the_settings_then_the_progress_and_takes_the_default_resolution(string stored, int w, int h)
    {
        WriteSettings(new SettingsSaveData { originalScreenResolution = stored, colourBlindMode = 2 });
        new SaveService().SaveData(GameManager.GameDataFile, new GameSaveData { PreviouslyPlayedLevel = 7 });
        // Set before the core starts, because the sign-in may replace it and the unreadable rows
        // need a known value to fall back on.
        PerformanceManager.Instance.DefaultResolution = new Resolution(640, 480, 60);
        var core = Fixture.GameCore();
        var gm = core.Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));

        Assert.Equal(GameServices.Current.Alias, AccountManager.Current.CurrentUser!.Name);
        Assert.True(Logged.IndexOf("Loaded User Settings") < Logged.IndexOf("Loaded Game Data"));
        Assert.Equal(7, gm.GameSaveData.PreviouslyPlayedLevel);
        Assert.Equal((w, h), (PerformanceManager.Instance.DefaultResolution.width, PerformanceManager.Instance.DefaultResolution.height));
        // A resolution read from the text carries a rate of 0, even in the row that says 60Hz; the
        // unreadable rows keep the whole earlier value and are left out here.
        if (w != 640) Assert.Equal(0, PerformanceManager.Instance.DefaultResolution.refreshRate);
        Assert.Equal(2, gm.SettingsSaveData.colourBlindMode);
        Assert.Contains("Loaded User Settings", Logged);
        Assert.Contains("Loaded Cheevos", Logged);
    }

    [Fact]
    public void An_empty_stored_resolution_is_filled_in_from_the_device()
    {
        WriteSettings(new SettingsSaveData { originalScreenResolution = "" });
        PerformanceManager.Instance.DefaultResolution = new Resolution(800, 600, 60);
        var core = Fixture.GameCore();
        Assert.True(WaitFor(() => Logged.Contains("Loaded User Settings")));
        // Width and height are stored without the refresh rate, in a form the loading test above
        // can read back.
        Assert.Equal("800x600", core.Game.SettingsSaveData.originalScreenResolution);
    }

    [Fact]
    public void After_sign_out_the_records_are_defaults_and_a_save_waits_for_the_next_sign_in()
    {
        new SaveService().SaveData(GameManager.GameDataFile, new GameSaveData { PreviouslyPlayedLevel = 5 });
        var core = Fixture.GameCore();
        var gm = core.Game;
        Assert.True(WaitFor(() => gm.GameSaveData.PreviouslyPlayedLevel == 5));

        AccountManager.Current.SignOut();
        Assert.Null(gm.saveService);
        // -1 is the default, so the 5 of the signed-out user is gone from memory while it remains
        // on disk.
        Assert.Equal(-1, gm.GameSaveData.PreviouslyPlayedLevel);
        Assert.True(gm.SettingsSaveData.subtitles);

        // With no save service neither request can write. They are held as one pending flag, which
        // must still be up after five frames.
        gm.SaveGameData();
        gm.SaveGameData();
        Frame(5);
        Assert.True(gm.savingDelay);

        AccountManager.Current.SignIn();
        // The flag drops once the service is back, but the write itself runs as a routine, so the
        // file is read only after the routine count reaches zero.
        Assert.True(WaitFor(() => !gm.savingDelay));
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0));
        var saved = File.ReadAllText(Path.Combine(DataDir, "SAVES", "GameData.dat"));
        // The file must still hold 5. Had the waiting save written the signed-out defaults, it
        // would hold -1 and the progress would be lost.
        Assert.Contains("\"PreviouslyPlayedLevel\":5", saved.Replace(" ", ""));
    }

    [Fact]
    public void Unloading_a_level_saves_the_progress_record_ordered_by_build_index()
    {
        var core = Fixture.GameCore();
        var gm = core.Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        // Given in descending order, so the ascending order found in the file must come from the
        // save. The list is assigned after the load so that the load cannot replace it.
        gm.GameSaveData.levelData = [new LevelData { buildIdx = 9 }, new LevelData { buildIdx = 4 }];

        core.Scenes.onLevelUnlaoded.Invoke();
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0));

        var saved = SaveServiceTestsJson(Path.Combine(DataDir, "SAVES", "GameData.dat"));
        Assert.True(saved.IndexOf("\"buildIdx\":4") < saved.IndexOf("\"buildIdx\":9"));
    }

    /// <summary>
    /// Strips spaces and line breaks so the text searches do not depend on how the file is laid
    /// out.
    /// </summary>
    static string SaveServiceTestsJson(string path) => File.ReadAllText(path).Replace(" ", "").Replace("\n", "").Replace("\r", "");

    [Fact]
    public void Every_scene_load_but_the_credits_gives_a_fresh_turn_ended_event_and_ends_the_level_end()
    {
        var core = Fixture.GameCore();
        var gm = core.Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded User Settings")));
        // Kept for a comparison by reference: a new event object carries none of the listeners
        // added during the previous scene.
        var original = gm.OnTurnEndedEvent;
        gm.cardCamera = new GameObject("CardCamera");
        var filter = gm.cardCamera.AddComponent<ColorBlindFilter>();
        gm.SettingsSaveData.colourBlindMode = 2;

        // The credits keep the event and leave the filter at 0 although the setting is 2; the
        // level loaded afterwards replaces the event and applies the 2.
        LoadFixtureScene("Credits");
        Assert.Same(original, gm.OnTurnEndedEvent);
        Assert.Equal(0, filter.mode);

        gm.endingLevel = true;
        LoadFixtureScene("Level");
        Assert.NotSame(original, gm.OnTurnEndedEvent);
        Assert.False(gm.endingLevel);
        Assert.Equal(2, filter.mode);
    }

    [Fact]
    public void The_in_level_interface_shows_and_hides_the_group_of_the_current_orientation()
    {
        CV.OrientationController.Init();
        var core = Fixture.GameCore();
        Assert.Equal(CV.SimpleOrientation.Landscape, CV.OrientationController.CurrentOrientation);
        var gm = core.Game;
        var landscape = new GameObject("Landscape").AddComponent<CanvasGroup>();
        var portrait = new GameObject("Portrait").AddComponent<CanvasGroup>();
        gm.inGameUiCanvasGroupLandscape = landscape;
        gm.inGameUiCanvasGroupPortrait = portrait;
        var plate = new GameObject("Plate");
        // The low alpha of 0.2 makes it visible below that showing the interface sets the plate
        // back to fully opaque at once, without the fade the group gets.
        plate.AddComponent<SpriteRenderer>().color = new Color(1, 1, 1, 0.2f);
        core.Hand.backingPlateTransforms.Add(plate.transform);

        // Right after a call with (true, false) the group is still active and opaque, while (true,
        // true) switches it off, plate included, inside the call.
        gm.HideInGameUI(true, false);
        Assert.True(landscape.gameObject.activeSelf);
        Assert.Equal(1f, landscape.alpha);

        gm.HideInGameUI(true, true);
        Assert.False(landscape.gameObject.activeSelf);
        Assert.False(plate.activeSelf);

        gm.ShowInGameUI(false);
        Assert.True(landscape.gameObject.activeSelf);
        Assert.True(plate.activeSelf);
        Assert.Equal(1f, plate.GetComponent<SpriteRenderer>()!.color.a);
        // The fade in takes about half a second: near 0.5 after 0.25 s, and full by 0.55 s.
        EngineRuntime.StepSeconds(0.25f);
        Assert.InRange(landscape.alpha, 0.4f, 0.6f);
        EngineRuntime.StepSeconds(0.3f);
        Assert.Equal(1f, landscape.alpha);
        // The screen is landscape, so the portrait group is never touched by the hiding and
        // showing above.
        Assert.True(portrait.gameObject.activeSelf);

        // With both flags false the group fades out first and is switched off at the end, hence
        // the 0.6 s before the checks.
        gm.HideInGameUI(false, false);
        EngineRuntime.StepSeconds(0.6f);
        Assert.False(landscape.gameObject.activeSelf);
        Assert.Equal(0f, landscape.alpha);

        // In scene 79 a request to show the interface is turned down and it stays hidden.
        core.Scenes.currentScene = 79;
        gm.ShowInGameUI(true);
        Assert.False(gm.InGameUiVisible);
    }

    [Fact]
    public void Controls_without_a_button_are_switched_instead()
    {
        var core = Fixture.GameCore();
        var button = new GameObject("Button").AddComponent<Button>();
        var plain = new GameObject("Plain");
        core.Game.inGameUINotPause.AddRange([button.gameObject, plain]);

        // The button stays on screen but cannot be pressed; the object without one has no such
        // state, so it is deactivated.
        core.Game.SetInGameUiVisibilityNotPause(false);
        Assert.False(button.interactable);
        Assert.True(button.gameObject.activeSelf);
        Assert.False(plain.activeSelf);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_only_in_a_level_and_only_when_it_is_closed()
    {
        Fixture.GameCore();
        var menu = new GameObject("Pause");
        menu.AddComponent<PauseMenu>();
        menu.SetActive(false);
        var keys = new ScriptedInputSource();
        Input.source = keys;
        keys.KeyDown(KeyCode.Escape);

        // The core alone is not in a level, so this press must be ignored.
        Frame();
        Assert.False(menu.activeSelf);

        Fixture.Level();
        // The key has to be released for a frame first, since a key that is still held does not
        // count as a new press.
        keys.KeyUp(KeyCode.Escape);
        Frame();
        keys.KeyDown(KeyCode.Escape);
        Frame();
        Assert.True(menu.activeSelf);
        Assert.True(PauseMenu.IsPaused);

        PauseMenu.Instance!.Hide(false);
        keys.KeyUp(KeyCode.Escape);
        Frame();
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void Application_pause_in_a_level_closes_the_collectable_viewer_and_opens_the_pause_menu()
    {
        var core = Fixture.GameCore();
        var menu = new GameObject("Pause");
        menu.AddComponent<PauseMenu>();
        menu.SetActive(false);
        var viewer = Fixture.Actor<Corvella.Collectable.CollectableViewer>("Viewer", v => v.systemActive = true);

        // Outside a level the pause does nothing. It is lifted again so that the second call is a
        // real change from running to paused.
        EngineRuntime.SetApplicationPaused(true);
        Assert.False(menu.activeSelf);
        EngineRuntime.SetApplicationPaused(false);

        core.Scenes.currentScene = 5;
        EngineRuntime.SetApplicationPaused(true);
        Assert.True(menu.activeSelf);
        Assert.False(viewer.systemActive);
    }

    [Fact]
    public void Level_start_restores_pointer_events_taps_and_the_collectable_viewer()
    {
        var core = Fixture.GameCore();
        var cam = new GameObject("Camera").AddComponent<Camera>();
        // Level start sets the event mask to the complement of the culling mask: bits 0, 1 and 3
        // are drawn here, so those are cleared and all others set.
        cam.cullingMask = 0b1011;
        cam.eventMask = 0;
        var viewer = Fixture.Actor<Corvella.Collectable.CollectableViewer>("Viewer");
        Assert.True(WaitFor(() => Logged.Contains("Loaded User Settings")));
        // A load request locks the viewer. Together with the locked controls and the endingLevel
        // flag it forms the state that the loaded event has to undo.
        core.Scenes.onSceneLoadRequested.Invoke();
        Assert.True(viewer.LockSystem);
        core.Game.LockGameControls(true, true);
        core.Game.endingLevel = true;
        core.Scenes.currentScene = 5;

        core.Scenes.onSceneLoaded.Invoke();

        Assert.False(core.Game.endingLevel);
        Assert.False(viewer.LockSystem);
        Assert.True(core.Taps.enabled);
        Assert.Equal(~0b1011, cam.eventMask.value);
        Assert.True(core.Game.InGameUiVisible);
    }

    [Fact]
    public void Act_5s_restart_stop_shows_no_controls_and_makes_no_level_entry()
    {
        var core = Fixture.GameCore();
        Assert.True(WaitFor(() => Logged.Contains("Loaded User Settings")));
        // The same event as at an ordinary level start, but this scene is a stop on the way, so it
        // must leave no trace in the progress record.
        core.Scenes.currentScene = SCENE_INDEX_DEFINES.ACT_5_1_RESTART;
        core.Scenes.onSceneLoaded.Invoke();
        Assert.False(core.Game.InGameUiVisible);
        Assert.DoesNotContain(core.Game.GameSaveData.levelData, l => l.buildIdx == SCENE_INDEX_DEFINES.ACT_5_1_RESTART);
    }

    [Fact]
    public void Menu_and_game_manager_objects_switch_with_the_menu()
    {
        var core = Fixture.GameCore();
        var manager = new GameObject("Manager");
        core.Game.managersToDisableOnMenu.Add(manager.transform);
        core.Game.SetMenuManagers();
        Assert.False(manager.activeSelf);
        core.Game.SetGameManagers();
        Assert.True(manager.activeSelf);
    }
}
