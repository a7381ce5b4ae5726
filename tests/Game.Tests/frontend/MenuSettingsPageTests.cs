/*
 * Runs the real menu scene and its settings screen with scripted keys or a simulated pointer mode.
 * MenuScene loads the scene through the game's loader, and KeyboardSettings goes on to set window
 * size, orientation and input mode before it opens the settings page. The tests then follow the
 * order in which Escape closes things, the selection inside the reset popup, and the frame around
 * the selected row. The template test needs no scene and checks the frame on each copy of the
 * screen, and a last class repeats the exit prompt on the loaded menu.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class MenuSettingsPageTests : GameTest
{
    /// <summary>
    /// Passed to MenuScene, which installs it as the input source, so this class needs no
    /// constructor for it.
    /// </summary>
    readonly ScriptedInputSource keys = new();

    /// <summary>The game's menu scene loaded by the managers, signed in (no landing page), with scripted keys.</summary>
    internal static (SceneLoadingFixture.Core core, RootUIController shell) MenuScene(string dataDir, ScriptedInputSource keys)
    {
        // Registers the shipped menu file under build index 2 in the test's data folder. This must
        // come before the load, which finds the scene by that index.
        SceneLoadingFixture.UseScenes(dataDir, (2, "Main_Menu", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "Main_Menu.scene.json"))));
        Input.source = keys;
        var core = SceneLoadingFixture.GameCore(withCat: false);
        SceneLoadingFixture.Load(core.Loader, SCENE_INDEX_DEFINES.MENU);
        return (core, EngineObject.FindFirstObjectByType<RootUIController>()!);
    }

    [Fact]
    public void The_reset_popup_takes_the_first_escape_the_page_the_second_and_delete_wipes_the_saves_and_quits()
    {
        var (core, shell) = MenuScene(DataDir, keys);
        shell.SettingsButton();
        // Page changes take time, so the test steps until the shell is unlocked; a key sent
        // earlier could be lost.
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Assert.Equal(RootUIController.MenuState.Settings, shell.mainMenuState);
        var screen = EngineObject.FindFirstObjectByType<SettingsUIController>()!;
        Assert.True(screen.isActiveAndEnabled);
        // the pointer's header names the page without glyph markup
        Assert.Equal("Gameplay", screen.tmpHeader!.text.Trim());

        // Seven steps are enough to pass each of the seven pages once. The limit turns an
        // unreachable reset page into a failed check below instead of an endless loop.
        for (int i = 0; i < 7 && screen.state != SettingsUIController.SettingsState.ResetPage; i++)
        {
            screen.NextMenu();
            Frame(30);
        }
        Assert.Equal(SettingsUIController.SettingsState.ResetPage, screen.state);
        screen.ResetPagePopup();
        Assert.Equal(RootUIController.MenuState.Reset, shell.mainMenuState);
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        // The first Escape closes only the popup. The shell is back in Settings and not in
        // transition, which shows that the same key press did not also start leaving the page.
        Assert.False(screen.resetPopup!.activeSelf);
        Assert.Equal(RootUIController.MenuState.Settings, shell.mainMenuState);
        Assert.False(shell.transitioning);

        keys.KeyTap(KeyCode.Escape);
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning && shell.mainMenuState == RootUIController.MenuState.Menu));
        // The selection is back on the button at position 4, the one for settings.
        Assert.Equal(4, shell.current);

        // Writes save files first, so the empty folder at the end proves a deletion and not that
        // nothing was ever saved.
        core.Game.SaveRecordsNow();
        var saves = Path.Combine(DataDir, "SAVES");
        Assert.NotEmpty(Directory.GetFiles(saves));
        // The popup is closed by now, so inactive children must be included to find its Delete
        // button.
        screen.resetPopup.GetComponentsInChildren<Button>(true).Single(b => b.name == "Delete").onClick.Invoke();
        Assert.True(SceneLoadingFixture.StepUntil(() => Application.QuitRequested));
        Assert.Empty(Directory.GetFiles(saves));
    }

    /// <summary>The menu scene's settings page opened with a controller's keys (or the pointer) in a 1280x720 window.</summary>
    (RootUIController shell, SettingsUIController screen) KeyboardSettings(bool byKeys = true)
    {
        var (_, shell) = MenuScene(DataDir, keys);
        Mindpaw.Engine.Screen.SetSize(1280, 720);
        new GameObject("Orientation").AddComponent<CV.OrientationController>();
        // The scene or the fixture may already have brought one, and a second event system could
        // hold a different selection from the one the tests read.
        if (EventSystem.current is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        var input = ControllerManager.Instance ?? new GameObject("Input").AddComponent<ControllerManager>();
        // Input mode is set before the page opens, because the page chooses its first selection
        // while opening.
        input.CurrentControlMode = byKeys ? ControllerManager.EControlMode.GamePad : ControllerManager.EControlMode.Touch;
        input.CurrentPrimaryInputMethodIsController = byKeys;
        shell.SettingsButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        return (shell, EngineObject.FindFirstObjectByType<SettingsUIController>()!);
    }

    [Fact]
    public void With_keys_one_confirm_on_the_save_data_page_opens_the_reset_popup_whose_framed_buttons_the_arrows_reach_until_escape()
    {
        var (shell, screen) = KeyboardSettings();
        // Q goes one page back, and from the first page that wraps round to the last, the reset
        // page.
        keys.KeyTap(KeyCode.Q);
        Frame(30);
        Assert.Equal(SettingsUIController.SettingsState.ResetPage, screen.state);
        keys.KeyTap(KeyCode.Return);
        Frame(5);
        Assert.True(screen.resetPopupActive && screen.resetPopup!.activeSelf);
        Assert.Equal(RootUIController.MenuState.Reset, shell.mainMenuState);
        // the arrows move between its two buttons and a frame marks the one selected
        var frame = screen.resetPopup.GetComponent<Ostrevane._GameAssets.Scripts.UI.NewUI.SelectionFrame>()!.frame!;
        // KeyCode.None stands for no key press: the first round checks what is selected as soon as
        // the popup opens. The arrows then go to Delete and back.
        foreach (var (key, name) in new[] { (KeyCode.None, "Cancel"), (KeyCode.RightArrow, "Delete"), (KeyCode.LeftArrow, "Cancel") })
        {
            if (key != KeyCode.None) keys.KeyTap(key);
            Frame(3);
            var selected = EventSystem.current!.currentSelectedGameObject!;
            Assert.Equal(name, selected.name);
            Rect f = WorldRect(frame), b = WorldRect(selected.GetComponent<Button>()!);
            // The frame must reach at least 4 units beyond the button on each of the four sides. A
            // frame still around the other button would fail on one of them.
            Assert.True(frame.gameObject.activeInHierarchy && f.xMin <= b.xMin - 4 && f.xMax >= b.xMax + 4 && f.yMin <= b.yMin - 4 && f.yMax >= b.yMax + 4, $"{f} around {b}");
        }
        Assert.True(screen.resetPopupActive);
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.False(screen.resetPopupActive || screen.resetPopup.activeSelf);
        Assert.Equal(RootUIController.MenuState.Settings, shell.mainMenuState);
    }

    // the pointer opened the popup, so nothing in it is selected: the first key already moves (or presses) in it
    [Theory]
    [InlineData(KeyCode.RightArrow, "Delete")]
    [InlineData(KeyCode.Return, null)]
    public void The_first_key_under_a_reset_popup_the_pointer_opened_acts_in_the_popup(KeyCode key, string? selected)
    {
        var (shell, screen) = KeyboardSettings(byKeys: false);
        screen.PreviousMenu();
        Frame(30);
        Assert.Equal(SettingsUIController.SettingsState.ResetPage, screen.state);
        // Puts the selection on a row of the page behind the popup. If the first key were handled
        // by the page, it would act on this row instead of on the popup's buttons.
        EventSystem.current!.SetSelectedGameObject(screen.ResetButtons[0]!.gameObject);
        screen.ResetPagePopup();
        Frame(3);
        // With nothing selected the null chain gives false, which also counts as outside the
        // popup.
        Assert.False(EventSystem.current.currentSelectedGameObject?.transform.IsChildOf(screen.resetPopup!.transform) ?? false);

        keys.KeyTap(key);
        Frame(3);
        // The key press itself switches the game from pointer to controller input, and that same
        // press must still take effect.
        Assert.True(ControllerManager.Instance!.CurrentPrimaryInputMethodIsController);
        if (selected is null)
        {
            // Enter pressed the popup's first button, its cancel
            Assert.False(screen.resetPopupActive || screen.resetPopup!.activeSelf);
            Assert.Equal(RootUIController.MenuState.Settings, shell.mainMenuState);
        }
        else Assert.Equal(selected, EventSystem.current.currentSelectedGameObject?.name);
    }

    static Rect WorldRect(Component c) => c.GetComponent<RectTransform>()!.WorldRect();

    /// <summary>The visible face of a row: the row's own panel, or the control filling a row that has none.</summary>
    static Image RowFace(Selectable control) => control.transform.parent!.GetComponent<Image>() ?? control.GetComponent<Image>()!;

    /// <summary>
    /// Walks through the pages in one session. The frame is compared with the row's visible face,
    /// since a row's control can be smaller than the panel drawn behind it.
    /// </summary>
    [Fact]
    public void With_keys_the_focus_frame_rims_the_selected_row_of_every_page_and_stands_out_from_row_and_panel()
    {
        var (_, screen) = KeyboardSettings();
        var panel = screen.GetComponent<Image>()!.color;
        var visited = new List<int>();
        do
        {
            Frame(30);
            int page = screen.currentIdx;
            visited.Add(page);
            var frame = screen.highlighters[page]!;
            // On page 6 only the first reset button is a row to visit. On other pages hidden rows
            // are dropped, because the arrows can't land on them.
            Selectable[] rows = page == 6 ? [screen.ResetButtons[0]!] : screen.selectables[page].Where(r => r!.gameObject.activeInHierarchy).Select(r => r!).ToArray();
            for (int i = 0; i < rows.Length; i++)
            {
                // The first row must already be selected when a page opens, so the down key is
                // sent only from the second row on.
                if (i > 0)
                {
                    keys.KeyTap(KeyCode.DownArrow);
                    Frame(20);
                }
                var row = rows[i];
                Assert.Equal(row.gameObject, EventSystem.current!.currentSelectedGameObject);
                Assert.True(frame.gameObject.activeInHierarchy);
                Rect f = WorldRect(frame), r = WorldRect(RowFace(row));
                string where = $"page {page}, {row.name}";
                // an edge of at least 4 pixels on every side, drawn behind the row so its text stays clear
                Assert.True(f.xMin <= r.xMin - 4 && f.xMax >= r.xMax + 4 && f.yMin <= r.yMin - 4 && f.yMax >= r.yMax + 4, $"{where}: {f} around {r}");
                Assert.Equal(0, frame.transform.GetSiblingIndex());
                var colour = frame.GetComponent<Image>()!.color;
                // The frame has to be opaque, as the contrast ratios below use its plain colour
                // and take no account of blending.
                Assert.Equal(1f, colour.a);
                Assert.True(ColourContrast.Ratio(colour, RowFace(row).color) >= 3f, $"{where}: {ColourContrast.Ratio(colour, RowFace(row).color):F2}:1 against the row");
                Assert.True(ColourContrast.Ratio(colour, panel) >= 3f, $"{where}: {ColourContrast.Ratio(colour, panel):F2}:1 against the panel");
            }
            // E moves to the next page. The loop ends at page 6, or after ten pages if that is
            // never reached.
            keys.KeyTap(KeyCode.E);
        } while (visited[^1] != 6 && visited.Count < 10);
        // Pages must come in order with none skipped or repeated.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], visited);
    }

    // the pause panel's two copies and the menu's portrait copy draw the same frame as the landscape menu page
    [Theory]
    [InlineData("Templates/UI/SettingsMenuPage")]
    [InlineData("Templates/UI/SettingsMenuPagePortrait")]
    [InlineData("Templates/UI/PauseMenu")]
    public void Every_copy_of_the_settings_screen_rims_each_row_in_an_opaque_frame_under_it(string template)
    {
        // Inactive children are included, since a template can hold several copies of the screen
        // that are not all active.
        var screens = EngineObject.Instantiate(Resources.LoadTemplate(template)!).GetComponentsInChildren<SettingsUIController>(true);
        Assert.NotEmpty(screens);
        foreach (var screen in screens)
        {
            var panel = screen.GetComponent<Image>()!.color;
            // The order must match highlighters, because page p's rows are compared with frame p.
            Selectable?[][] pages = [screen.GameplayButtons, screen.GraphicsButtons, screen.VolumeSliders, screen.PrivacyButtons, screen.ControlsButtons, screen.AccessibilityButtons, screen.ResetButtons];
            for (int p = 0; p < screen.highlighters.Length; p++)
            {
                var frame = screen.highlighters[p]!;
                var colour = frame.GetComponent<Image>()!.color;
                Assert.Equal((1f, 0), (colour.a, frame.transform.GetSiblingIndex()));
                Assert.True(ColourContrast.Ratio(colour, panel) >= 3f, $"{screen.name} page {p}");
                foreach (var row in pages[p])
                {
                    var face = RowFace(row!);
                    var size = face.GetComponent<RectTransform>()!.rect.size;
                    // No frame is stepped in this test, so sizes are compared rather than
                    // positions. A surplus of 12 leaves 6 on each side of a centred row: a row 400
                    // wide needs a frame of at least 412.
                    Assert.True(frame.rect.width >= size.X + 12 && frame.rect.height >= size.Y + 12, $"{screen.name} page {p} {row!.name}: {frame.rect.size} around {size}");
                    Assert.True(ColourContrast.Ratio(colour, face.color) >= 3f, $"{screen.name} page {p} {row!.name}");
                }
            }
        }
    }

    [Theory]
    [InlineData(1280, 720, "Settings Screen")]
    [InlineData(720, 1280, "Settings Screen Portrait")]
    public void Only_the_settings_copy_of_the_window_shape_wakes_and_the_other_never_initialises(int width, int height, string copy)
    {
        var (_, shell) = MenuScene(DataDir, keys);
        // The window shape and the orientation controller must be in place before settings opens,
        // because opening it is what wakes one of the two copies.
        Mindpaw.Engine.Screen.SetSize(width, height);
        new GameObject("Orientation").AddComponent<CV.OrientationController>();
        shell.SettingsButton();
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning));
        Frame(3);

        var woken = EngineObject.FindObjectsByType<Corvella.UI.OptionsMenu>();
        // Single fails both when no copy woke and when both did. The parent's name then tells
        // which one it is.
        var screen = Assert.Single(woken);
        Assert.Equal(copy, screen.transform.parent!.name);
        Assert.True(screen.GetComponent<SettingsUIController>()!.isActiveAndEnabled);
    }
}

/// <summary>
/// Repeats the exit prompt round trip on the shipped menu scene, where the prompt and buttons are
/// wired by the scene file rather than by test code. activeInHierarchy is used so that a hidden
/// parent counts as hidden too.
/// </summary>
public class MenuExitPromptTests : GameTest
{
    readonly ScriptedInputSource keys = new();

    [Fact]
    public void Escape_on_the_main_buttons_of_the_menu_scene_opens_the_exit_prompt_and_a_second_escape_brings_the_buttons_back()
    {
        var (_, shell) = MenuSettingsPageTests.MenuScene(DataDir, keys);
        Frame(5);
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.True(shell.exitPrompt!.activeInHierarchy);
        Assert.Equal(RootUIController.MenuState.ExitConfirm, shell.mainMenuState);
        Assert.False(shell.rootmenu!.activeInHierarchy);

        // Escape answers the prompt by closing it, so the state must return to Menu and not stay
        // at ExitConfirm.
        keys.KeyTap(KeyCode.Escape);
        Frame(3);
        Assert.False(shell.exitPrompt.activeInHierarchy);
        Assert.True(shell.rootmenu.activeInHierarchy);
        Assert.Equal(RootUIController.MenuState.Menu, shell.mainMenuState);
    }
}
