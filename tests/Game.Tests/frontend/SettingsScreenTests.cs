/*
 * Tests the settings screens: the paged one driven by keys, the desktop tab bar and the toast.
 * Build and TabBar put together small versions with known positions and indices, and Tap sends one
 * key press over two frames. Most checks come in pairs, one right after the input for the state
 * that changes at once and one some frames later for the fade or movement. The page order is
 * tested on its own through the static Step.
 */
using Corvella.UI;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests.frontend;

public class SettingsScreenTests : GameTest
{
    readonly ScriptedInputSource keys = new();

    public SettingsScreenTests() => Input.source = keys;

    /// <summary>
    /// Page 1 is missing in portrait, page 4 appears only with a gamepad and page 6 only in the
    /// menu. Portrait without a gamepad or menu therefore leaves 0, 2, 3, 5.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, new[] { 0, 1, 2, 3, 4, 5, 6 })]
    [InlineData(true, false, false, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(false, true, false, new[] { 0, 2, 3, 5 })]
    [InlineData(false, true, true, new[] { 0, 2, 3, 5, 6 })]
    [InlineData(false, false, false, new[] { 0, 1, 2, 3, 5 })]
    public void Pages_cycle_both_ways_over_the_pages_of_the_mode_orientation_and_scene(bool gamepad, bool portrait, bool menu, int[] cycle)
    {
        int page = 0;
        var forward = new List<int>();
        // Notes each page before stepping on, so after as many steps as there are pages it must be
        // back at 0. A step back from 0 must give the last page, such as 5 for the cycle 0, 2, 3,
        // 5.
        for (int i = 0; i < cycle.Length; i++)
        {
            forward.Add(page);
            page = SettingsUIController.Step(page, 1, gamepad, portrait, menu);
        }
        Assert.Equal(cycle, forward);
        Assert.Equal(0, page);
        Assert.Equal(cycle[^1], SettingsUIController.Step(0, -1, gamepad, portrait, menu));
    }

    /// <summary>
    /// Inside this test class the name Screen means this holder and hides the engine's Screen.
    /// </summary>
    sealed class Screen
    {
        public required SettingsUIController Ui;
        public required List<Selectable> Rows;
        public required CanvasGroup[] Pages;
        public required GameObject Popup;
    }

    /// <summary>Seven pages; the gameplay page has four rows, the second one hidden; the save-data page has a reset button and a popup.</summary>
    Screen Build()
    {
        var core = SettingsFixture.Managers();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        new GameObject("Input").AddComponent<ControllerManager>().CurrentPrimaryInputMethodIsController = true;
        core.Scenes.currentScene = 2;
        var root = new GameObject("Settings");
        root.AddComponent<RectTransform>();
        // Stays off until pages, rows, bar and popup are assigned, because the controller selects
        // its first row when it opens.
        root.SetActive(false);
        var ui = root.AddComponent<SettingsUIController>();
        var pages = new CanvasGroup[7];
        for (int i = 0; i < 7; i++)
        {
            var p = new GameObject("Page" + i);
            p.AddComponent<RectTransform>();
            p.transform.SetParent(root.transform, false);
            pages[i] = p.AddComponent<CanvasGroup>();
        }
        var rows = new List<Selectable>();
        for (int i = 0; i < 4; i++)
        {
            var row = new GameObject("Row" + i);
            row.AddComponent<RectTransform>();
            row.transform.SetParent(pages[0].transform, false);
            // The rows stand at heights 600, 500, 400 and 300, so the bar's height tells which row
            // it is on.
            row.transform.position = new Vector3(0, 600 - 100 * i, 0);
            var c = new GameObject("Control" + i);
            c.AddComponent<RectTransform>();
            c.transform.SetParent(row.transform, false);
            rows.Add(c.AddComponent<Toggle>());
            // Hides the row object and not the control, so the controller has to notice a control
            // that is off through its parent.
            if (i == 1) row.SetActive(false);
        }
        var bar = new GameObject("Bar").AddComponent<RectTransform>();
        bar.transform.SetParent(pages[0].transform, false);
        var reset = new GameObject("Reset");
        reset.AddComponent<RectTransform>();
        reset.transform.SetParent(pages[6].transform, false);
        var popup = new GameObject("Popup");
        popup.AddComponent<RectTransform>();
        popup.transform.SetParent(root.transform, false);
        new GameObject("Cancel").AddComponent<Button>().transform.SetParent(popup.transform, false);
        ui.settingsPages = pages;
        ui.GameplayButtons = rows.ToArray();
        ui.ResetButtons = [reset.AddComponent<Button>()];
        ui.highlighters = [bar];
        ui.resetPopup = popup;
        root.SetActive(true);
        Frame(2);
        return new Screen { Ui = ui, Rows = rows, Pages = pages, Popup = popup };
    }

    /// <summary>
    /// The second frame releases the key, so tapping the same key again counts as a new press.
    /// </summary>
    void Tap(KeyCode key)
    {
        keys.KeyDown(key);
        Frame();
        keys.KeyUp(key);
        Frame();
    }

    [Fact]
    public void One_press_moves_one_row_and_hidden_rows_are_skipped_both_ways()
    {
        var s = Build();
        Assert.Equal(0, s.Ui.current);
        Assert.Equal(s.Rows[0].gameObject, EventSystem.current!.currentSelectedGameObject);

        Tap(KeyCode.DownArrow);
        // Row 1 is hidden, so one press goes from 0 to 2. The bar then settles at 600 - 2 * 100 =
        // 400.
        Assert.Equal(2, s.Ui.current);
        Assert.Equal(s.Rows[2].gameObject, EventSystem.current.currentSelectedGameObject);
        Frame(15);
        Assert.Equal(400f, s.Ui.highlighters[0]!.transform.position.Y);
        Tap(KeyCode.DownArrow);
        Frame(15);
        Assert.Equal(3, s.Ui.current);
        // Already on the last row, so the press changes nothing; rows do not wrap round as pages
        // do.
        Tap(KeyCode.DownArrow);
        Frame(15);
        Assert.Equal(3, s.Ui.current);
        Tap(KeyCode.UpArrow);
        Frame(15);
        Tap(KeyCode.UpArrow);
        Assert.Equal(0, s.Ui.current);
    }

    [Fact]
    public void Shoulder_keys_page_one_step_and_the_new_page_takes_the_pointer_after_its_fade()
    {
        var s = Build();
        Tap(KeyCode.E);
        // The state and index change with the press, while the page objects are checked after the
        // fade.
        Assert.Equal((SettingsUIController.SettingsState.Graphics, 1), (s.Ui.state, s.Ui.currentIdx));
        Frame(30);
        Assert.False(s.Pages[0].gameObject.activeSelf);
        Assert.True(s.Pages[1].gameObject.activeSelf && s.Pages[1].blocksRaycasts && s.Pages[1].alpha == 1f);
        Tap(KeyCode.Q);
        // This press comes while the fade from page 1 to page 0 still runs and is ignored. If it
        // counted, the index would be 6. After 30 more frames the same key does go from 0 round to
        // 6.
        Tap(KeyCode.Q);
        Assert.Equal(0, s.Ui.currentIdx);
        Frame(30);
        Tap(KeyCode.Q);
        Assert.Equal(6, s.Ui.currentIdx);
    }

    [Fact]
    public void Cancel_with_the_reset_popup_open_closes_only_the_popup_and_a_second_cancel_leaves()
    {
        var s = Build();
        Tap(KeyCode.Q);
        Frame(30);
        Assert.Equal(SettingsUIController.SettingsState.ResetPage, s.Ui.state);
        Tap(KeyCode.Return);
        Assert.True(s.Ui.resetPopupActive && s.Popup.activeSelf);
        // The page behind the popup is made clear, and cancelling has to bring its alpha back to 1
        // and return the selection to the reset button.
        Assert.Equal(0f, s.Pages[6].alpha);

        Tap(KeyCode.Backspace);
        Assert.False(s.Ui.resetPopupActive || s.Popup.activeSelf);
        Assert.Equal(1f, s.Pages[6].alpha);
        Assert.Equal(s.Ui.ResetButtons[0]!.gameObject, EventSystem.current!.currentSelectedGameObject);

        Tap(KeyCode.Backspace);
        // Leaving shows as every page at alpha 0, straight after the second cancel.
        Assert.All(s.Pages, p => Assert.Equal(0f, p.alpha));
    }

    /// <summary>A desktop tab bar of four tabs over four panels; <paramref name="group"/> gives the bar its canvas group.</summary>
    static (PCSettingUIController bar, Button[] tabs, GameObject[] panels, CanvasGroup? group) TabBar(float fade, bool group = true)
    {
        var root = new GameObject("Tabs");
        root.AddComponent<RectTransform>();
        // Added before the controller, so the group is already on the object when the controller
        // is created. With group false the bar has nothing to fade.
        var g = group ? root.AddComponent<CanvasGroup>() : null;
        var bar = root.AddComponent<PCSettingUIController>();
        bar.fadeDuration = fade;
        var tabs = new Button[4];
        var panels = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            tabs[i] = new GameObject("Tab" + i).AddComponent<Button>();
            tabs[i].transform.SetParent(root.transform, false);
            panels[i] = new GameObject("Panel" + i);
            panels[i].transform.SetParent(root.transform, false);
            panels[i].SetActive(i == 0);
        }
        bar.SettingButtons = tabs;
        (bar.GameplayPanel, bar.GraphicsPanel, bar.VolumePanel, bar.PrivacyPanel) = (panels[0], panels[1], panels[2], panels[3]);
        // The controller gets its tabs and panels only after it is added, so one frame is run to
        // let it start with them.
        Frame();
        return (bar, tabs, panels, g);
    }

    static bool[] Shown(GameObject[] panels) => panels.Select(p => p.activeSelf).ToArray();

    [Fact]
    public void A_tab_press_fades_the_bar_out_swaps_the_panels_at_the_dark_point_and_fades_back_in()
    {
        var (bar, tabs, panels, group) = TabBar(0.25f);
        // The tab of the open panel cannot be pressed, so the one false entry marks the current
        // tab.
        Assert.Equal([false, true, true, true], tabs.Select(t => t.interactable));
        Assert.Equal(panels[0], bar.currentPanel);

        tabs[2].onClick.Invoke();
        Assert.Equal([true, true, false, true], tabs.Select(t => t.interactable));
        // After 8 frames the bar is partly faded and the old panel still shows. After 16 the new
        // panel is on with the bar still dark, and after 31 the bar is full again.
        Frame(8);
        Assert.InRange(group!.alpha, 0.3f, 0.7f);
        Assert.Equal([true, false, false, false], Shown(panels));
        Frame(8);
        Assert.Equal([false, false, true, false], Shown(panels));
        Assert.InRange(group.alpha, 0f, 0.3f);
        Frame(15);
        Assert.Equal((1f, panels[2]), (group.alpha, bar.currentPanel));

        // a second press while the first fades takes over: the first press's panel never shows
        tabs[1].onClick.Invoke();
        Frame(8);
        tabs[3].onClick.Invoke();
        for (int i = 0; i < 40; i++)
        {
            Frame();
            // Looks at every frame, because a panel shown for a moment would not be seen at the
            // end.
            Assert.False(panels[1].activeSelf, "frame " + i);
        }
        Assert.Equal([false, false, false, true], Shown(panels));
        Assert.Equal((1f, panels[3]), (group.alpha, bar.currentPanel));
    }

    /// <summary>
    /// A zero fade swaps the panel by the next frame. Without a canvas group the first panel stays,
    /// yet the pressed tab is still marked in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, true, new[] { false, true, false, false })]
    [InlineData(0.25f, false, new[] { true, false, false, false })]
    public void Without_a_fade_the_panels_swap_at_once_and_without_a_canvas_group_only_the_tabs_change(float fade, bool group, bool[] shown)
    {
        var (_, tabs, panels, _) = TabBar(fade, group);
        tabs[1].onClick.Invoke();
        Frame();
        Assert.Equal(shown, Shown(panels));
        Assert.Equal([true, false, true, true], tabs.Select(t => t.interactable));
    }

    [Fact]
    public void A_toast_shows_its_text_for_its_time_and_a_newer_toast_keeps_its_own_full_time()
    {
        var go = new GameObject("Toast");
        go.AddComponent<RectTransform>();
        var text = new GameObject("Text").AddComponent<Text>();
        text.transform.SetParent(go.transform, false);
        var toast = go.AddComponent<OptionsToastTooltip>();
        toast.tooltipText = text;
        go.SetActive(false);

        toast.Toast("Saved", 0f);
        Assert.True(go.activeSelf);
        Assert.Equal("Saved", text.text);
        // A time of 0 does not hide the toast at once: it is still up after 205 frames and gone by
        // 215.
        Frame(205);
        Assert.True(go.activeSelf);
        Frame(10);
        Assert.False(go.activeSelf);

        toast.Toast("First", 1f);
        Frame(45);
        toast.Toast("Second", 1f);
        // A one-second toast is gone within 65 frames, as the last check shows for the second one.
        // This check comes 75 frames after the first toast but only 30 after the second, so a
        // timer left from the first would already have hidden it.
        Frame(30);
        Assert.True(go.activeSelf, "the first toast's time must not cut the second short");
        Assert.Equal("Second", text.text);
        Frame(35);
        Assert.False(go.activeSelf);
    }
}
