/*
 * Drives the pause menu through keys, pad, window focus and direct calls, and checks what it holds
 * while open and gives back on closing. Level builds a small menu by hand, while TemplateLevel
 * instantiates the shipped template and picks the copy for the window shape. Press and TapBy then
 * send scripted input one frame at a time, and the tests read the result from PauseMenu, the event
 * system, the audio instances and the scene controller. Fades and panel swaps need frames stepped
 * before their end state can be checked. The last two tests cover the popup count and the pause
 * tray, without a pause menu.
 */
using Corvella.UI;
using CV;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests.frontend;

public class PauseTests : GameTest
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so no key stays held
    /// from one case to the next.
    /// </summary>
    readonly ScriptedInputSource keys = new();

    /// <summary>
    /// Runs before each test body, so the managers built there already read the scripted keys.
    /// </summary>
    public PauseTests() => Input.source = keys;

    /// <summary>A pause menu with four buttons and its two landscape panels; created before or after the game manager.</summary>
    static PauseMenu Menu(List<Button>? buttons = null)
    {
        var root = new GameObject("PauseMenu");
        root.AddComponent<RectTransform>();
        var menu = root.AddComponent<PauseMenu>();
        var options = new GameObject("Options");
        options.AddComponent<RectTransform>();
        options.transform.SetParent(root.transform, false);
        menu.OptionsPanelLandscape = options.AddComponent<CanvasGroup>();
        var settings = new GameObject("SettingsPanel");
        settings.AddComponent<RectTransform>();
        settings.transform.SetParent(root.transform, false);
        menu.SettingsPanelLandscape = settings.AddComponent<CanvasGroup>();
        // The order fixes the indices the tests use: Settings is button 1, the one selected again
        // after leaving the settings panel.
        foreach (var name in new[] { "Button_Resume", "Settings", "Restart", "Quit" })
        {
            var b = new GameObject(name);
            b.AddComponent<RectTransform>();
            b.transform.SetParent(options.transform, false);
            menu.pauseButtons.Add(b.AddComponent<Button>());
        }
        // Copies the buttons out only when the caller passes a list; null skips the step.
        buttons?.AddRange(menu.pauseButtons);
        return menu;
    }

    /// <summary>
    /// With menuFirst the menu exists before the game manager, otherwise after it, so a test can
    /// run both creation orders. The scene index is written directly, without a load, so
    /// Scenes.Loading later tells only of loads the test itself causes.
    /// </summary>
    static Fixture.Core Level(out PauseMenu menu, bool menuFirst = false)
    {
        PauseMenu? early = menuFirst ? Menu() : null;
        var core = SettingsFixture.Managers();
        Fixture.Level();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        core.Scenes.currentScene = 5;
        menu = early ?? Menu();
        return core;
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the release frame, a second
    /// Press of the same key would not be a new press. Each call therefore advances the game by two
    /// frames.
    /// </summary>
    void Press(KeyCode key)
    {
        keys.KeyDown(key);
        Frame();
        keys.KeyUp(key);
        Frame();
    }

    /// <summary>
    /// Counts every instance not yet Stopped, including one still winding down, so the tests step
    /// frames before they expect none.
    /// </summary>
    static EventInstance[] Running(string path) => AudioSystem.Instances.Where(i => i.Path == path && i.PlaybackState != PlaybackState.Stopped).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_escape_press_opens_and_the_next_closes_whatever_the_update_order(bool menuFirst)
    {
        Level(out var menu, menuFirst);
        Press(KeyCode.Escape);
        Assert.True(PauseMenu.IsPaused && menu.gameObject.activeSelf);
        // The extra frames catch a single press being handled twice, which would open the menu and
        // close it again shortly after.
        Frame(3);
        Assert.True(PauseMenu.IsPaused);

        Press(KeyCode.Escape);
        Assert.False(PauseMenu.IsPaused || menu.gameObject.activeSelf);
        Frame(3);
        Assert.False(PauseMenu.IsPaused);

        Press(KeyCode.P);
        Assert.True(PauseMenu.IsPaused);
        Press(KeyCode.P);
        Assert.False(PauseMenu.IsPaused);
    }

    [Fact]
    public void Escape_in_the_settings_panel_steps_back_to_the_buttons_with_the_second_selected_then_closes()
    {
        Level(out var menu);
        Press(KeyCode.Escape);
        menu.EnableSettings();
        // Gives the swap between the two panels time to finish; only then is one panel object on
        // and the other off.
        Frame(70);
        Assert.True(menu.SettingsPanelLandscape!.gameObject.activeSelf && !menu.OptionsPanelLandscape!.gameObject.activeSelf);

        Press(KeyCode.Escape);
        Assert.True(PauseMenu.IsPaused);
        // The state and the selection go back at once, while the panel objects are checked only
        // after another 70 frames. The first Escape must leave the game paused; the second one
        // closes.
        Assert.Equal((false, 1), (menu.inSettings, menu.current));
        Assert.Equal(menu.pauseButtons[1].gameObject, EventSystem.current!.currentSelectedGameObject);
        Frame(70);
        Assert.True(menu.OptionsPanelLandscape.gameObject.activeSelf && !menu.SettingsPanelLandscape.gameObject.activeSelf);

        Press(KeyCode.Escape);
        Assert.False(PauseMenu.IsPaused);
    }

    /// <summary>
    /// The two cases start from opposite values. A close that just restored the usual unlocked,
    /// visible state would pass the first and fail the second.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void Closing_gives_back_the_locks_cards_and_interface_found_at_opening(bool handLocked, bool tapsOn, bool cardsShown)
    {
        var core = Level(out var menu);
        core.Hand.SetLockCardState(handLocked);
        core.Taps.enabled = tapsOn;
        core.Hand.SetCardVisibility(cardsShown);
        bool ui = core.Game.InGameUiVisible;

        // Switching the object on opens the menu without a key press, so only the menu's own
        // opening and closing are tested.
        menu.gameObject.SetActive(true);
        Assert.True(core.Hand.Locked && !core.Taps.enabled && !core.Hand.visible);
        menu.Hide(false);

        // No frame is stepped after Hide, so everything has to be given back within the call
        // itself.
        Assert.Equal((handLocked, tapsOn, cardsShown, ui), (core.Hand.Locked, core.Taps.enabled, core.Hand.visible, core.Game.InGameUiVisible));
    }

    [Fact]
    public void Pausing_holds_exactly_the_playing_directors_and_resumes_exactly_those()
    {
        Level(out var menu);
        // The timeline gets no tracks, so it has no length to play through. Hold keeps the
        // director in its playing state at the end, so it still counts as playing when the menu
        // opens.
        PlayableDirector Director(string name)
        {
            var d = new GameObject(name).AddComponent<PlayableDirector>();
            var timeline = DataAsset.Create<TimelineAsset>();
            d.playableAsset = timeline;
            d.extrapolationMode = DirectorWrapMode.Hold;
            d.Play();
            return d;
        }
        var playing = Director("Playing");
        var held = Director("Held");
        // Paused before the menu opens, so closing must leave it paused; resuming every paused
        // director would fail here.
        held.Pause();
        Frame();

        menu.gameObject.SetActive(true);
        Assert.Equal([playing], menu.playableDirectorsToContinue);
        Assert.Equal((PlayState.Paused, PlayState.Paused), (playing.state, held.state));

        menu.Hide(false);
        Assert.Equal((PlayState.Playing, PlayState.Paused), (playing.state, held.state));
        // The list has to be empty after closing, or a later pause would begin with directors left
        // over from this one.
        Assert.Empty(menu.playableDirectorsToContinue);
    }

    [Fact]
    public void Resume_and_restart_stop_the_pause_snapshot_and_quit_keeps_it_under_the_quit_snapshot()
    {
        var core = Level(out var menu);
        // Level makes no AudioManager, so tests that look at snapshots add one before opening the
        // menu.
        new GameObject("Audio").AddComponent<AudioManager>();
        menu.gameObject.SetActive(true);
        Assert.Single(Running(PauseMenu.FmodPauseSnapShot));
        // The screen may go to sleep while the game is paused, and closing the menu keeps it awake
        // again.
        Assert.Equal(SleepTimeout.SystemSetting, Mindpaw.Engine.Screen.sleepTimeout);
        menu.Hide(false);
        // The snapshot is checked after 60 frames because an instance that is still stopping
        // counts as running.
        Frame(60);
        Assert.Empty(Running(PauseMenu.FmodPauseSnapShot));
        Assert.Equal(SleepTimeout.NeverSleep, Mindpaw.Engine.Screen.sleepTimeout);

        // Opening a second time shows that the first close left the menu reusable, and Restart
        // then has to stop a fresh snapshot.
        menu.gameObject.SetActive(true);
        menu.RestartLevel();
        Frame(60);
        Assert.False(PauseMenu.IsPaused);
        Assert.Empty(Running(PauseMenu.FmodPauseSnapShot));
        Assert.True(core.Scenes.Loading);
    }

    [Fact]
    public void Quit_closes_the_menu_under_the_quit_snapshot_and_loads_the_menu_scene()
    {
        var core = Level(out var menu);
        new GameObject("Audio").AddComponent<AudioManager>();
        menu.gameObject.SetActive(true);
        menu.QuitToMenu();
        Frame(60);
        Assert.False(PauseMenu.IsPaused || menu.gameObject.activeSelf);
        // Unlike Hide and RestartLevel, quitting leaves the pause snapshot running, with the quit
        // snapshot added to it.
        Assert.Single(Running(PauseMenu.FmodPauseSnapShot));
        Assert.Single(Running("snapshot:/QuitToMenu"));
        Assert.True(core.Scenes.Loading);
    }

    /// <summary>
    /// Two different scene indices lead to the same restart scene, so restarting here is not a
    /// plain reload of currentScene.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(31)]
    public void Restart_in_the_split_first_level_of_act_five_reloads_its_restart_scene(int scene)
    {
        var core = Level(out var menu);
        core.Scenes.currentScene = scene;
        var loaded = new List<int>();
        // Subscribed before the restart so no load is missed. All loaded indices are collected, so
        // other scenes loaded on the way do not disturb the check.
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.buildIndex);
        menu.gameObject.SetActive(true);
        menu.RestartLevel();
        Assert.False(PauseMenu.IsPaused);
        Assert.True(SceneLoadingFixture.StepUntil(() => loaded.Contains(SCENE_INDEX_DEFINES.ACT_5_1_RESTART), 20f), "the restart scene was not loaded");
    }

    [Fact]
    public void Nothing_opens_the_menu_during_a_load_and_a_load_request_closes_an_open_one()
    {
        var core = Level(out var menu);
        menu.gameObject.SetActive(true);
        // Raises only the request event, with no load behind it, so the menu has to close on the
        // request itself.
        core.Scenes.onSceneLoadRequested.Invoke();
        Assert.False(PauseMenu.IsPaused || menu.gameObject.activeSelf);

        core.Scenes.LoadSceneAsync(4);
        Assert.True(core.Scenes.Loading);
        // Escape and losing focus each open the menu in a level; during a load neither may.
        Press(KeyCode.Escape);
        EngineRuntime.SetApplicationFocus(false);
        Assert.False(PauseMenu.IsPaused || menu.gameObject.activeSelf);
    }

    /// <summary>A level with the shipped pause menu, its copy for the window shape and an input manager; a pad plugged in when asked.</summary>
    (Fixture.Core core, PauseMenu menu, GameObject shown, ControllerManager input) TemplateLevel(SimpleOrientation orientation, bool pad, bool cameraRig)
    {
        // The orientation goes in first, so the screen already has its shape when the template is
        // instantiated. Instantiating it sets PauseMenu.Instance, which is read straight after.
        // The pad is connected before the ControllerManager exists, so the manager finds it there
        // from the start.
        var core = SettingsFixture.Managers(orientation);
        Fixture.Level();
        if (cameraRig) new GameObject("Camera Rig").AddComponent<CameraController>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        core.Scenes.currentScene = 5;
        EngineObject.Instantiate(Resources.LoadTemplate("Templates/UI/PauseMenu")!);
        var menu = PauseMenu.Instance!;
        var shown = orientation == SimpleOrientation.Landscape ? menu.landscapeMenu! : menu.portraitMenu!;
        if (pad) keys.ConnectPad(0);
        return (core, menu, shown, new GameObject("Input").AddComponent<ControllerManager>());
    }

    /// <summary>
    /// Sends either the pad button or the key, never both, so one test body serves both devices.
    /// With pad true the key is ignored, and a case may pass KeyCode.None.
    /// </summary>
    void TapBy(bool pad, KeyCode key, GamepadButton button)
    {
        if (pad) keys.PadDown(0, button); else keys.KeyDown(key);
        Frame();
        if (pad) keys.PadUp(0, button); else keys.KeyUp(key);
        Frame();
    }

    /// <summary>
    /// Both copies may hold buttons of the same name, so the name is returned only if the selection
    /// lies under the shown copy. No selection, or one elsewhere, gives a text that matches no
    /// button.
    /// </summary>
    static string SelectedIn(GameObject shown) =>
        EventSystem.current!.currentSelectedGameObject is { } go && go.transform.IsChildOf(shown.transform) ? go.name : "not in the shown copy";

    // the game's menu in either window shape: keys or a pad step one button per press over the copy shown, its bar follows, Confirm presses
    [Theory]
    [InlineData(SimpleOrientation.Landscape, false)]
    [InlineData(SimpleOrientation.Portrait, false)]
    [InlineData(SimpleOrientation.Portrait, true)]
    public void Keys_and_pad_walk_and_press_the_buttons_of_the_copy_shown(SimpleOrientation orientation, bool pad)
    {
        var (_, menu, shown, input) = TemplateLevel(orientation, pad, cameraRig: false);
        // Controller mode is set by hand, so this test covers walking the buttons and not the
        // switch from touch.
        input.CurrentControlMode = ControllerManager.EControlMode.GamePad;
        input.CurrentPrimaryInputMethodIsController = true;
        void Tap(KeyCode key, GamepadButton button) => TapBy(pad, key, button);
        string Selected() => SelectedIn(shown);

        Tap(KeyCode.Escape, GamepadButton.Start);
        Assert.True(PauseMenu.IsPaused && shown.activeInHierarchy);
        Assert.Equal("Button_Resume", Selected());
        Tap(KeyCode.DownArrow, GamepadButton.DPadDown);
        Assert.Equal(("Button_Settings", 1), (Selected(), menu.current));
        // The bar needs some frames to arrive at the selected button, and its height is compared
        // within 0.01.
        Frame(20);
        var bar = shown.GetComponentsInChildren<RectTransform>(true).Single(r => r.name == "Highlighter");
        Assert.True(bar.gameObject.activeInHierarchy);
        Assert.Equal(EventSystem.current!.currentSelectedGameObject!.transform.position.Y, bar.transform.position.Y, 0.01f);
        Tap(KeyCode.Return, GamepadButton.South);
        Assert.True(menu.inSettings);
        Frame(70);

        Tap(KeyCode.Escape, GamepadButton.East);
        Assert.Equal((false, "Button_Settings", 1), (menu.inSettings, Selected(), menu.current));
        Frame(70);
        Tap(KeyCode.DownArrow, GamepadButton.DPadDown);
        // From button 1, one step down and two up end at 1 + 1 - 2 = 0, the resume button.
        Tap(KeyCode.UpArrow, GamepadButton.DPadUp);
        Tap(KeyCode.UpArrow, GamepadButton.DPadUp);
        Assert.Equal(("Button_Resume", 0), (Selected(), menu.current));
        Tap(KeyCode.Return, GamepadButton.South);
        Assert.False(PauseMenu.IsPaused || menu.gameObject.activeSelf);
    }

    // from touch play, the first key or pad press counts in either window shape: the pause opens with its bar on the
    // first button, and in the settings the rows follow the arrows and a toggle changes by left and right
    [Theory]
    [InlineData(SimpleOrientation.Landscape, false)]
    [InlineData(SimpleOrientation.Landscape, true)]
    [InlineData(SimpleOrientation.Portrait, false)]
    [InlineData(SimpleOrientation.Portrait, true)]
    public void From_touch_a_press_opens_the_pause_with_its_bar_and_the_settings_rows_follow_the_arrows(SimpleOrientation orientation, bool pad)
    {
        var (core, menu, shown, input) = TemplateLevel(orientation, pad, cameraRig: true);
        Frame(3);
        // Confirms the starting point: nothing has been pressed, so the next press has to both
        // switch the mode and open the menu.
        Assert.Equal(ControllerManager.EControlMode.Touch, input.CurrentControlMode);
        void Tap(KeyCode key, GamepadButton button) => TapBy(pad, key, button);
        string Selected() => SelectedIn(shown);
        // Returns the first match, active or not, so the caller narrows the search to one copy or
        // page when a name could repeat.
        RectTransform Bar(Transform under, string name) => under.GetComponentsInChildren<RectTransform>(true).First(r => r.name == name);

        Tap(KeyCode.P, GamepadButton.Start);
        Assert.True(PauseMenu.IsPaused && shown.activeInHierarchy);
        // A key press also gives the GamePad mode, so keyboard and pad share the same selection
        // and bar.
        Assert.Equal((ControllerManager.EControlMode.GamePad, "Button_Resume"), (input.CurrentControlMode, Selected()));
        Frame(20);
        Assert.True(Bar(shown.transform, "Highlighter").gameObject.activeInHierarchy);
        Tap(KeyCode.DownArrow, GamepadButton.DPadDown);
        Assert.Equal("Button_Settings", Selected());
        Tap(KeyCode.Return, GamepadButton.South);
        Assert.True(menu.inSettings);
        Frame(70);

        var settings = shown.GetComponentInChildren<SettingsUIController>()!;
        Assert.Equal(("Language", 0), (Selected(), settings.current));
        Tap(KeyCode.DownArrow, GamepadButton.DPadDown);
        Frame(20);
        Assert.Equal(("Subtitles", 1), (Selected(), settings.current));
        var bar = Bar(settings.settingsPages[0]!.transform, "Bar");
        Assert.True(bar.gameObject.activeInHierarchy);
        // The bar lines up with the row, which is the parent of the selected control, so the
        // parent's height is compared.
        Assert.Equal(EventSystem.current!.currentSelectedGameObject!.transform.parent!.position.Y, bar.transform.position.Y, 0.01f);
        Assert.True(core.Game.SettingsSaveData.subtitles);
        // Subtitles start on, so one press to the right must turn them off in the settings data
        // itself, not only on screen.
        Tap(KeyCode.RightArrow, GamepadButton.DPadRight);
        Assert.False(core.Game.SettingsSaveData.subtitles);
    }

    // Escape is read outside the action table, yet it is a key like P: each way of opening from touch play shows the
    // bar on the first button and the confirm prompt at once
    [Theory]
    [InlineData(KeyCode.Escape, false)]
    [InlineData(KeyCode.P, false)]
    [InlineData(KeyCode.None, true)]
    public void From_touch_every_pause_key_opens_with_the_bar_on_the_first_button(KeyCode key, bool pad)
    {
        var (_, menu, shown, input) = TemplateLevel(SimpleOrientation.Landscape, pad, cameraRig: true);
        Frame(3);
        Assert.False(input.CurrentPrimaryInputMethodIsController);

        TapBy(pad, key, GamepadButton.Start);
        Assert.True(PauseMenu.IsPaused && shown.activeInHierarchy);
        // No extra frames are stepped here, so the bar must be on the first button by the end of
        // the opening press.
        var bar = shown.GetComponentsInChildren<RectTransform>(true).Single(r => r.name == "Highlighter");
        Assert.True(bar.gameObject.activeInHierarchy);
        Assert.Equal(menu.pauseButtons[0].transform.position.Y, bar.transform.position.Y, 0.01f);
        Assert.Equal(("Button_Resume", ControllerManager.EControlMode.GamePad), (SelectedIn(shown), input.CurrentControlMode));
        Assert.NotEqual("", menu.landscapeConfirm!.text);
    }

    [Fact]
    public void Losing_window_focus_in_a_level_opens_the_menu()
    {
        Level(out var menu);
        // Losing focus opens the menu within the call; no frame is stepped before the check.
        EngineRuntime.SetApplicationFocus(false);
        Assert.True(PauseMenu.IsPaused && menu.gameObject.activeSelf);
    }

    /// <summary>
    /// Both popup classes count towards the same AnyActive. One is removed by switching off its
    /// object and the other by disabling its component, so both ways have to be noticed. Switching
    /// an object on again must count it again.
    /// </summary>
    [Fact]
    public void Two_popups_hold_in_level_input_until_both_are_gone()
    {
        var a = new GameObject("A").AddComponent<PopupUI>();
        var b = new GameObject("B").AddComponent<AssistModePopup>();
        Assert.True(PopupUI.AnyActive);
        a.gameObject.SetActive(false);
        Assert.True(PopupUI.AnyActive);
        b.enabled = false;
        Assert.False(PopupUI.AnyActive);
        a.gameObject.SetActive(true);
        Assert.True(PopupUI.AnyActive);
    }

    [Fact]
    public void The_tray_slides_up_on_a_load_request_and_the_next_press_brings_it_down_again()
    {
        var core = SettingsFixture.Managers();
        var go = new GameObject("Tray");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 80);
        var tray = go.AddComponent<InGamePauseTray>();
        var panel = new GameObject("Panel").AddComponent<RectTransform>();
        panel.transform.SetParent(go.transform, false);
        panel.anchoredPosition = new Vector2(0, -40);
        Frame();
        // The panel is laid out at -40 and starts hidden at 40. The difference of 80 is the height
        // given to the tray.
        Assert.Equal(new Vector2(0, 40), panel.anchoredPosition);

        tray.TogglePauseTray();
        Frame(30);
        Assert.Equal(new Vector2(0, -40), panel.anchoredPosition);
        core.Scenes.onSceneLoadRequested.Invoke();
        Frame(30);
        // The visible flag must drop along with the panel. If it stayed true, the next toggle
        // would only hide a tray that is already up.
        Assert.Equal((false, new Vector2(0, 40)), (tray.visible, panel.anchoredPosition));
        tray.TogglePauseTray();
        Frame(30);
        Assert.Equal((true, new Vector2(0, -40)), (tray.visible, panel.anchoredPosition));
    }
}
