/*
 * Drives page and row movement on a settings screen. Update reads input for the page in state:
 * Navigate serves the row pages and SaveDataPage the reset page. Paging goes through Page, which
 * picks a target with Step, changes the state at once and lets CrossFade swap the visuals. It also
 * raises initselected, so that once the fade ends Navigate selects a row and places the bar.
 * RefreshPrompts rebuilds the texts when the language or control device changes, and must run
 * before ShowHeader has anything to show.
 */
using Corvella.UI;
using CV;

/// <summary>
/// The settings screen: seven pages under a header that names the current one, paged with the shoulder buttons
/// (Q/E) or the header arrows, rows stepped with up/down or the stick under a sliding selection bar, the
/// controller layout pictures and the reset popup of the save-data page. The values are the <see cref="OptionsMenu"/> beside it.
/// </summary>
public class SettingsUIController : ScriptBehaviour
{
    /// <summary>
    /// The numbers are also indexes into settingsPages and PageKeys, and the first six into
    /// selectables and highlighters, so a change of order has to be made in all of them.
    /// </summary>
    public enum SettingsState { Gameplay = 0, Graphics = 1, Volume = 2, Privacy = 3, Controls = 4, Accessibility = 5, ResetPage = 6 }

    const int PageCount = 7;
    const float PageFade = 0.2f;
    const float StickThreshold = 0.7f;
    static readonly string[] PageKeys = ["Gameplay", "Graphics", "Volume", "Privacy", "ControllerLayout", "Accessibility", "SaveData"];

    public string tabAudio = "event:/SFX/UI/MainMenu/UI_Menu_Tab";
    [NonSerialized] InputPlayer? controller;
    /// <summary>
    /// Selects the rows and the input handling. It normally equals currentIdx, which selects the
    /// header and the start point for paging, but SetHighlight moves this one alone.
    /// </summary>
    [NonSerialized] public SettingsState state;
    [NonSerialized] public Func<string, string, string> Localize = (_, key) => key;
    public string key = "Menu";
    public RectTransform?[] highlighters = [];
    public float highlightSpeed = 0.15f;
    public float[] cachedPos = new float[PageCount];
    public Text? tmpHeader;
    [NonSerialized] public string[] headerText = new string[PageCount];
    public string LeftBumperString = "", RightBumperString = "", ConfirmButtonString = "", BackButtonString = "", ResetButtonString = "", ChangeSettingLeftString = "", ChangeSettingRightString = "";
    public Text?[] FooterText = new Text?[3];
    public CanvasGroup?[] settingsPages = new CanvasGroup?[PageCount];
    public Selectable?[] GameplayButtons = [];
    public Selectable?[] GraphicsButtons = [];
    public Selectable?[] VolumeSliders = [];
    public Selectable?[] PrivacyButtons = [];
    public Selectable?[] ControlsButtons = [];
    public Selectable?[] AccessibilityButtons = [];
    public Selectable?[] ResetButtons = [];
    [NonSerialized] public List<Selectable?[]> selectables = new();
    public Picker? controllerContext;
    public CanvasGroup?[] ControllerLayoutImages = [];
    /// <summary>
    /// The running page fade. While it runs, Page ignores further requests and Navigate delays
    /// selecting a row.
    /// </summary>
    [NonSerialized] RoutineHandle waitToTab;
    [NonSerialized] public int currentIdx;
    /// <summary>
    /// The row within the current page, not the page itself.
    /// </summary>
    [NonSerialized] public int current;
    /// <summary>
    /// Asks the next Navigate call with a controller to select a row and snap the bar to it,
    /// instead of reading a step.
    /// </summary>
    [NonSerialized] bool initselected;
    /// <summary>
    /// The running bar slide; no further step is taken until it ends, which sets the repeat rate
    /// for a held stick.
    /// </summary>
    [NonSerialized] RoutineHandle handle;
    public GameObject? resetPopup;
    [NonSerialized] public bool resetPopupActive;
    [NonSerialized] bool wasClosedthisframe;
    [NonSerialized] int _popupOpenedFrame = -1;
    /// <summary>
    /// Null until the first refresh, so it differs from either mode and the first comparison in
    /// Update triggers one.
    /// </summary>
    [NonSerialized] bool? shownMode;
    public string privacyPolicyUrl = "https://example.com/mindpaw/privacy";
    public string termsUrl = "https://example.com/mindpaw/terms";
    public string dataUsageUrl = "https://example.com/mindpaw/data";

    static bool Gamepad => ControlMode.Gamepad;
    static bool InMenuScene => SceneController.Instance?.CurrentScene == SettingsEffects.MenuScene;

    protected override void Awake()
    {
        Localize = (table, k) => LocalizationManager.Instance?.DefaultLocalizedValue(table, k) ?? k;
        Collect();
    }

    /// <summary>The rows of the first six pages; the screen moves between them itself, so the event system must not.</summary>
    void Collect()
    {
        // The order must follow SettingsState. The reset page has no entry, so Rows is empty there
        // and SaveDataPage handles its button.
        selectables = [GameplayButtons, GraphicsButtons, VolumeSliders, PrivacyButtons, ControlsButtons, AccessibilityButtons];
        foreach (var row in selectables.SelectMany(r => r).Concat(ResetButtons))
            if (row.Alive()) row.navigation = new Navigation { mode = Navigation.Mode.None };
    }

    protected override void Start()
    {
        controller = Input.Player(0);
        LocalizationManager.Instance?.onLanguageChanged.AddListener(RefreshPrompts);
        if (OrientationController.CurrentOrientation == SimpleOrientation.Landscape)
            for (int i = 0; i < selectables.Count; i++) BarTo(i, FirstShown(i));
        RefreshPrompts();
    }

    protected override void OnDestroy() => LocalizationManager.Instance?.onLanguageChanged.RemoveListener(RefreshPrompts);

    protected override void OnEnable()
    {
        // Each opening starts on the gameplay page, whatever page was left. This also restores the
        // alpha that SettingsBackButton set to zero.
        state = SettingsState.Gameplay;
        current = 0;
        currentIdx = 0;
        for (int i = 0; i < settingsPages.Length; i++)
        {
            var page = settingsPages[i];
            if (!page.Alive()) continue;
            page.gameObject.SetActive(i == 0);
            page.alpha = i == 0 ? 1f : 0f;
            page.blocksRaycasts = i == 0;
        }
        ShowHeader();
        if (selectables.Count > 0)
            for (int i = 0; i < selectables.Count; i++) BarTo(i, FirstShown(i));
        initselected = true;
        resetPopupActive = false;
        resetPopup.OrNull()?.SetActive(false);
    }

    protected override void Update()
    {
        // Polled each frame, so a switch between pointer and controller changes the prompts
        // without an event.
        if (Gamepad != shownMode) RefreshPrompts();
        switch (state)
        {
            case SettingsState.Controls:
                Navigate();
                ShowLayoutPicture();
                break;
            case SettingsState.ResetPage:
                SaveDataPage();
                break;
            default:
                Navigate();
                break;
        }
        // Cleared at the end, so a popup closed since the previous Update is still seen by
        // SaveDataPage in this one.
        wasClosedthisframe = false;
    }

    // ---- rows -----------------------------------------------------------------------------

    Selectable?[] Rows => (int)state < selectables.Count ? selectables[(int)state] : [];

    static bool Shown(Selectable? s) => s.Alive() && s.gameObject.activeInHierarchy;

    int FirstShown(int page)
    {
        var rows = page < selectables.Count ? selectables[page] : [];
        for (int i = 0; i < rows.Length; i++) if (Shown(rows[i])) return i;
        // Zero is returned even when no row is shown, so callers still check the row before using
        // it.
        return 0;
    }

    /// <summary>The nearest shown row from <paramref name="from"/> in the direction <paramref name="step"/>, or -1.</summary>
    static int NextShown(Selectable?[] rows, int from, int step)
    {
        // Hidden rows are passed over and the ends do not wrap. With rows 0 and 2 shown and 1
        // hidden, a step down from 0 gives 2, and from 2 gives -1.
        for (int i = from + step; i >= 0 && i < rows.Length; i += step) if (Shown(rows[i])) return i;
        return -1;
    }

    void Navigate()
    {
        var player = controller ??= Input.Player(0);
        // paging and leaving answer their keys in any control mode; the rows follow a controller only
        if (player.GetButtonDown("LeftBumper")) PreviousMenu();
        else if (player.GetButtonDown("RightBumper")) NextMenu();
        else if (player.GetButtonDown("Cancel")) SettingsBackButton();
        // During a fade the target page may still be inactive and its rows would count as hidden,
        // so the first selection waits for the fade to end.
        if (!Gamepad || initselected && waitToTab.IsRunning) return;
        var rows = Rows;
        if (initselected)
        {
            // Paging sets the row to 0, which may be hidden on this page; the first shown row is
            // used then.
            if (current < 0 || current >= rows.Length || !Shown(rows[current])) current = FirstShown((int)state);
            if (current < rows.Length && rows[current].Alive()) EventSystem.current?.SetSelectedGameObject(rows[current]!.gameObject);
            // A slide still in progress would keep moving the bar after it has been placed.
            Routines.Kill(handle);
            BarTo((int)state, current);
            initselected = false;
            return;
        }
        float stick = player.GetAxis("LeftCursorVertical");
        // Stick up is positive. A reading of 0.8 steps up and -0.8 steps down, while 0.5 does
        // nothing.
        bool up = player.GetButtonDown("MenuButtonNavUp") || stick > StickThreshold;
        bool down = player.GetButtonDown("MenuButtonNavDown") || stick < -StickThreshold;
        if ((up || down) && !handle.IsRunning)
        {
            int next = NextShown(rows, current, up ? -1 : 1);
            // At the first or last shown row there is no target, so the selection stays where it
            // is.
            if (next >= 0)
            {
                handle = Routines.Run(SlideBar((int)state, current, next));
                current = next;
                EventSystem.current?.SetSelectedGameObject(rows[current]!.gameObject);
            }
        }
    }

    /// <summary>
    /// Gives the world height of the row's parent object, or of the control itself if it has none.
    /// NaN marks a missing row, because zero is a valid height.
    /// </summary>
    float RowHeight(int page, int row)
    {
        var rows = page < selectables.Count ? selectables[page] : [];
        if (row < 0 || row >= rows.Length || !rows[row].Alive()) return float.NaN;
        var t = rows[row]!.transform;
        return (t.parent ?? t).position.Y;
    }

    void BarTo(int page, int row)
    {
        if (page >= highlighters.Length || !highlighters[page].Alive()) return;
        float y = RowHeight(page, row);
        if (float.IsNaN(y)) return;
        var bar = highlighters[page]!.transform;
        bar.position = new Vector3(bar.position.X, y, bar.position.Z);
    }

    IEnumerator SlideBar(int page, int from, int to)
    {
        if (page >= highlighters.Length || !highlighters[page].Alive()) yield break;
        float a = RowHeight(page, from), b = RowHeight(page, to);
        if (float.IsNaN(a) || float.IsNaN(b)) yield break;
        var bar = highlighters[page]!.transform;
        // Unscaled time keeps the bar moving when game time is stopped. X and Z are read at each
        // step, so the slide changes the height alone.
        yield return Tween.Steps(highlightSpeed, k => bar.position = new Vector3(bar.position.X, Mathx.Lerp(a, b, k), bar.position.Z),
            time: TweenTime.Unscaled, owner: bar);
    }

    /// <summary>
    /// Uses a stored local height, unlike BarTo, which takes the world height of a row.
    /// </summary>
    void CachedBar(int page)
    {
        if (page >= highlighters.Length || page >= cachedPos.Length || !highlighters[page].Alive()) return;
        var bar = highlighters[page]!.transform;
        bar.localPosition = new Vector3(bar.localPosition.X, cachedPos[page], bar.localPosition.Z);
    }

    /// <summary>
    /// Makes the given control the current row and its page the current state. The bar, the header
    /// and the event system's selection are untouched, and an unlisted control changes nothing.
    /// </summary>
    public void SetHighlight(Selectable selectable)
    {
        foreach (int page in new[] { 0, 1, 2, 3, 5 })
        {
            if (page >= selectables.Count) continue;
            int i = Array.IndexOf(selectables[page], selectable);
            if (i < 0) continue;
            state = (SettingsState)page;
            current = i;
            return;
        }
    }

    // ---- pages ----------------------------------------------------------------------------

    /// <summary>The page after or before <paramref name="from"/>, skipping the pages this mode, orientation and scene lack.</summary>
    public static int Step(int from, int direction, bool gamepad, bool portrait, bool menuScene)
    {
        int page = from;
        for (int tries = 0; tries < PageCount; tries++)
        {
            // Adding the page count keeps the result from going negative: from page 0 backwards,
            // (0 - 1 + 7) % 7 is 6. Outside the menu scene 6 is skipped and the next try returns
            // 5.
            page = (page + direction + PageCount) % PageCount;
            if (page == (int)SettingsState.Controls && !gamepad) continue;
            if (page == (int)SettingsState.Graphics && portrait) continue;
            if (page == (int)SettingsState.ResetPage && !menuScene) continue;
            return page;
        }
        return from;
    }

    public void PreviousMenu() => Page(-1);
    public void NextMenu() => Page(1);

    void Page(int direction)
    {
        // A second fade would work on pages the first is still changing, so presses during a fade
        // are dropped.
        if (waitToTab.IsRunning) return;
        AudioSystem.PlayOneShot(tabAudio);
        int old = currentIdx;
        int next = Step(old, direction, Gamepad, OrientationController.CurrentOrientation == SimpleOrientation.Portrait, InMenuScene);
        // The state changes before the fade, so header and input already belong to the new page
        // while the old one is still fading out.
        state = (SettingsState)next;
        current = 0;
        currentIdx = next;
        ShowHeader();
        initselected = true;
        waitToTab = Routines.Run(CrossFade(old, next));
    }

    IEnumerator CrossFade(int from, int to)
    {
        var a = from < settingsPages.Length ? settingsPages[from] : null;
        var b = to < settingsPages.Length ? settingsPages[to] : null;
        if (a.Alive())
        {
            yield return Tween.Steps(PageFade, k => a.alpha = 1f - k, time: TweenTime.Unscaled, owner: a);
            // The page can be destroyed while the fade waits, so it is checked again before use.
            if (a.Alive())
            {
                a.alpha = 0f;
                a.blocksRaycasts = false;
                a.gameObject.SetActive(false);
            }
        }
        if (Gamepad) CachedBar(from);
        if (!b.Alive()) yield break;
        // The new page is activated after the old one is gone, so the two do not overlap. It
        // accepts clicks once it is fully visible.
        b.gameObject.SetActive(true);
        b.alpha = 0f;
        yield return Tween.Steps(PageFade, k => b.alpha = k, time: TweenTime.Unscaled, owner: b);
        if (b.Alive())
        {
            b.alpha = 1f;
            b.blocksRaycasts = true;
        }
    }

    void ShowLayoutPicture()
    {
        if (ControllerLayoutImages.Length < 4 || !controllerContext.Alive()) return;
        // Option 0 is the in-game layout, as filled in by RefreshPrompts. Picture 2 belongs to it
        // and picture 3 to the menu layout.
        bool inGame = controllerContext.value == 0;
        if (ControllerLayoutImages[2].Alive()) ControllerLayoutImages[2]!.alpha = inGame ? 1f : 0f;
        if (ControllerLayoutImages[3].Alive()) ControllerLayoutImages[3]!.alpha = inGame ? 0f : 1f;
    }

    // ---- save data ------------------------------------------------------------------------

    void SaveDataPage()
    {
        var player = controller ??= Input.Player(0);
        // While the popup is up, this page reads nothing but the keys that close it, so paging and
        // leaving are blocked.
        if (resetPopupActive)
        {
            if (player.GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape)) ClosePopup();
            return;
        }
        // Otherwise the press that closed the popup could be read again as Confirm and reopen it.
        if (wasClosedthisframe) return;
        // With a controller the reset button is kept selected, and it is reselected whenever the
        // selection has moved elsewhere.
        if (ResetButtons.Length > 0 && ResetButtons[0].Alive() && Gamepad && EventSystem.current is { } es && es.currentSelectedGameObject != ResetButtons[0]!.gameObject)
            es.SetSelectedGameObject(ResetButtons[0]!.gameObject);
        if (player.GetButtonDown("LeftBumper")) PreviousMenu();
        else if (player.GetButtonDown("RightBumper")) NextMenu();
        else if (player.GetButtonDown("Confirm")) ResetPagePopup();
        else if (player.GetButtonDown("Cancel")) SettingsBackButton();
    }

    public void ResetPagePopup()
    {
        if (!resetPopup.Alive()) return;
        resetPopup.SetActive(true);
        resetPopupActive = true;
        _popupOpenedFrame = Time.frameCount;
        // the menu's shell waits while the popup is up, so a Cancel closes the popup only
        if (FindFirstObjectByType<RootUIController>() is { mainMenuState: RootUIController.MenuState.Settings } shell) shell.mainMenuState = RootUIController.MenuState.Reset;
        // The page becomes invisible behind the popup but stays active; ClosePopup restores its
        // alpha.
        if (settingsPages.Length > 6 && settingsPages[6].Alive()) settingsPages[6]!.alpha = 0f;
        if (Gamepad && resetPopup.GetComponentInChildren<Button>() is { } first) EventSystem.current?.SetSelectedGameObject(first.gameObject);
    }

    public void ClosePopup()
    {
        // the Confirm that opened the popup reaches its newly selected Cancel button in the same frame: one press, one change
        if (resetPopupActive && Time.frameCount == _popupOpenedFrame) return;
        resetPopup.OrNull()?.SetActive(false);
        resetPopupActive = false;
        wasClosedthisframe = true;
        // The shell is handed back only if it is in the Reset state that ResetPagePopup set.
        if (FindFirstObjectByType<RootUIController>() is { mainMenuState: RootUIController.MenuState.Reset } shell) shell.ReturnFromPopup(RootUIController.MenuState.Settings);
        if (settingsPages.Length > 6 && settingsPages[6].Alive()) settingsPages[6]!.alpha = 1f;
        if (ResetButtons.Length > 0 && ResetButtons[0].Alive()) EventSystem.current?.SetSelectedGameObject(ResetButtons[0]!.gameObject);
    }

    // ---- leaving, links, prompts ----------------------------------------------------------

    public void SettingsBackButton()
    {
        GetComponent<OptionsMenu>()?.SaveOutSettings();
        // Invisible pages stay active here; the next OnEnable sets up the gameplay page again.
        foreach (var page in settingsPages) if (page.Alive()) page.alpha = 0f;
        CachedBar(0);
        // the menu's copy: back to the main buttons
        if (FindFirstObjectByType<RootUIController>() is { mainMenuState: RootUIController.MenuState.Settings } shell) shell.SettingsCloseButton();
    }

    /// <summary>The reset popup's delete: every save file goes and the game quits.</summary>
    public void DeleteAllData() => FindFirstObjectByType<MainMenu>()?.ResetAllData();

    public void OpenPrivacyPolicy() => Application.OpenURL(privacyPolicyUrl);
    public void OpenTOS() => Application.OpenURL(termsUrl);
    public void OpenDataUsage() => Application.OpenURL(dataUsageUrl);

    void ShowHeader()
    {
        // Entries are null until RefreshPrompts has run, and OnEnable comes before Start, so the
        // header can be blank at first.
        if (tmpHeader.Alive() && currentIdx < headerText.Length) tmpHeader.text = headerText[currentIdx] ?? "";
    }

    /// <summary>Glyph prompts for a controller, none for the pointer; the header and footers in the current language.</summary>
    void RefreshPrompts()
    {
        if (!this) return;
        bool pad = Gamepad;
        // Compared before shownMode is updated, because the last steps need to know whether the
        // device has just changed.
        bool changed = shownMode != pad;
        shownMode = pad;
        var sheet = pad ? ControllerGlyphs.Load() : null;
        // glyph markup only with the glyph sheet: the pointer would read it as text
        LeftBumperString = pad ? "<sprite=2/> " : "";
        RightBumperString = pad ? " <sprite=3/>" : "";
        ConfirmButtonString = pad ? "<sprite=8/> " : "";
        BackButtonString = pad ? "<sprite=9/> " : "";
        ResetButtonString = pad ? "<sprite=11/> " : "";
        ChangeSettingLeftString = pad ? "<sprite=6/> " : "";
        ChangeSettingRightString = pad ? "<sprite=4/> " : "";
        if (tmpHeader.Alive()) tmpHeader.spriteAsset = sheet;
        for (int i = 0; i < FooterText.Length; i++)
            if (FooterText[i].Alive()) FooterText[i]!.spriteAsset = sheet;
        // The pointer gets no hint for changing a setting, while the Back footer keeps its text in
        // both modes.
        if (FooterText.Length > 1 && FooterText[1].Alive())
            FooterText[1]!.text = pad ? ChangeSettingLeftString + ChangeSettingRightString + " / " + ConfirmButtonString + " " + Localize(key, "ChangeSetting") : "";
        if (FooterText.Length > 2 && FooterText[2].Alive()) FooterText[2]!.text = BackButtonString + Localize(key, "Back");
        // All seven headers are built together, so paging just picks one by index.
        for (int i = 0; i < PageCount; i++) headerText[i] = LeftBumperString + " " + Localize(key, PageKeys[i]) + " " + RightBumperString;
        ShowHeader();
        foreach (var bar in highlighters) if (bar.Alive()) bar.gameObject.SetActive(pad);
        // Switching to a controller leaves no row selected by this screen, so Navigate is asked to
        // choose one.
        if (changed && pad) initselected = true;
        if (pad && controllerContext.Alive())
        {
            // The option texts are replaced in the new language, while the chosen index is kept
            // without raising the event.
            int keep = controllerContext.value;
            controllerContext.ClearOptions();
            controllerContext.AddOptions([Localize(key, "InGame"), Localize(key, "Menu")]);
            controllerContext.SetValueWithoutNotify(keep);
        }
    }
}
