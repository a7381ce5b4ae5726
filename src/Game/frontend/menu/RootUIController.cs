namespace Ostrevane.UI;

/// <summary>
/// The main menu's shell: a state machine over the menu's pages, each a canvas group cross-faded in and out.
/// Page changes lock input for their fade; Cancel or Escape on a page returns to the main buttons, and Escape on
/// the main buttons opens the exit prompt.
/// </summary>
public class RootUIController : ScriptBehaviour
{
    public enum MenuState
    {
        Menu = 0, LevelSelect = 1, SkinList = 2, Collectables = 3, Settings = 4, About = 5, SkinViewer = 6,
        CollectableGroup = 7, CollectableViewer = 8, SubAbout = 9, Credits = 10, Reset = 11, ExitConfirm = 12, RatePopup = 13,
    }

    /// <summary>Seconds of each half of a page cross-fade.</summary>
    public const float FadeSeconds = 1f;

    public GameObject? rootmenu;
    public GameObject? levelSelect;
    public List<CanvasGroup> menuCanvases = new();
    [NonSerialized] public bool transitioning;
    public List<Button> menuButtons = new();
    public List<Button> backButtons = new();
    public GameObject? exitPrompt;
    public GameObject? ratePopup;
    /// <summary>The confirm hint shown to controller users.</summary>
    public Text? rootMenuConfirm;
    public string AButtonString = "<sprite=8/> ";
    public GPGAccountHandler? accountHandler;
    [NonSerialized] public MenuState mainMenuState = MenuState.Menu;
    [NonSerialized] public int current;
    [NonSerialized] ControllerManager? _input;

    /// <summary>The window was found taller than wide (nothing decided yet counts as wide).</summary>
    static bool Portrait => CV.OrientationController.Instance is { currentOrientation: CV.SimpleOrientation.Portrait };

    static bool PadMode => ControllerManager.Instance?.CurrentControlMode == ControllerManager.EControlMode.GamePad;

    protected override void OnEnable()
    {
        RefreshConfirmHint(PadMode);
        if (GameManager.Instance is { GameSaveData.popupDisabled: false } && Portrait && ratePopup)
        {
            ratePopup!.SetActive(true);
            mainMenuState = MenuState.RatePopup;
            SetRootInteractable(false);
        }
    }

    protected override void Start()
    {
        // a player may start with the pointer and switch to keys later: the hints follow either way
        _input = ControllerManager.Instance;
        if (_input is not null) _input.onControlModeChanged += OnControlModeChanged;
        LocalizationManager.Instance?.onLanguageChanged.AddListener(OnLanguageChanged);
        foreach (var back in backButtons)
            if (back) back.onClick.AddListener(BackToMenu);
        foreach (var (panel, i) in menuCanvases.Select((p, i) => (p, i)))
            if (panel && i > 0) panel.gameObject.SetActive(false);
        exitPrompt.OrNull()?.SetActive(false);
        ShowActBackground();
        if (mainMenuState == MenuState.RatePopup)
        {
            SetRootInteractable(false);
            current = 0;
            KeepPromptSelection(ratePopup);
        }
        else
        {
            ratePopup.OrNull()?.SetActive(false);
            mainMenuState = MenuState.Menu;
            SelectMain(0);
        }
    }

    protected override void OnDestroy()
    {
        if (_input is not null) _input.onControlModeChanged -= OnControlModeChanged;
        LocalizationManager.Instance?.onLanguageChanged.RemoveListener(OnLanguageChanged);
    }

    /// <summary>The act panel behind the menu: that of the last unlocked level, act 1's for the tutorial.</summary>
    public static int BackgroundPanel(SaveSystem.GameSaveData record)
    {
        if (record.levelData.Length > 1) record.TutorialPlayed = true;
        string name = (record.TutorialPlayed ? record.levelData.LastOrDefault(l => l.UnLocked)?.LevelName : null) ?? "Act_0_Level_1_Tutorial.scene.json";
        int act = name.Contains("Act", StringComparison.Ordinal) ? Math.Max(LevelSelect.ActCheck(name), 0) : 0;
        return act == 0 ? 0 : act < 9 ? act - 1 : 8;
    }

    void ShowActBackground()
    {
        if (GameManager.Instance is not { } gm || EngineObject.FindAnyObjectByType<UIMenuBackgrounds>() is not { } backgrounds) return;
        backgrounds.HideBackgroundAsync();
        backgrounds.ShowPanel(BackgroundPanel(gm.GameSaveData));
    }

    void OnLanguageChanged()
    {
        if (levelSelect.OrNull()?.GetComponent<LevelSelect>() is { } select) select.hasLanguageChanged = true;
        foreach (var skins in EngineObject.FindObjectsByType<SkinUI>(FindObjectsInactive.Include)) skins.hasLanguageChanged = true;
        RefreshConfirmHint(PadMode);
        accountHandler.OrNull()?.Refresh();
    }

    void OnControlModeChanged(ControllerManager.EControlMode mode)
    {
        RefreshConfirmHint(mode == ControllerManager.EControlMode.GamePad);
    }

    /// <summary>With keys or a pad: the confirm glyph and word; with the pointer: nothing.</summary>
    void RefreshConfirmHint(bool pad)
    {
        if (!rootMenuConfirm) return;
        if (pad)
        {
            rootMenuConfirm!.spriteAsset = ControllerGlyphs.Load();
            rootMenuConfirm.text = AButtonString + " " + (LocalizationManager.Instance?.DefaultLocalizedValue("Menu", "Confirm") ?? "");
        }
        else rootMenuConfirm!.text = "";
    }

    void SetRootInteractable(bool on)
    {
        if (rootmenu.OrNull()?.GetComponent<CanvasGroup>() is { } group) group.interactable = on;
    }

    /// <summary>Closes the rating prompt and gives the main buttons back.</summary>
    public void CloseRatePopup()
    {
        ratePopup.OrNull()?.SetActive(false);
        mainMenuState = MenuState.Menu;
        SetRootInteractable(true);
        SelectMain(current);
    }

    CanvasGroup? Panel(MenuState state) => (int)state < menuCanvases.Count ? menuCanvases[(int)state] : null;

    void Open(MenuState from, MenuState to)
    {
        if (transitioning) return;
        mainMenuState = to;
        EventSystem.current?.SetSelectedGameObject(null);
        StartRoutine(FadePanel(Panel(from), Panel(to), true, () => SelectFirstOn(Panel(to))));
    }

    public void LevelSelectButton() => Open(MenuState.Menu, MenuState.LevelSelect);
    public void SettingsButton() => Open(MenuState.Menu, MenuState.Settings);
    public void SettingsCloseButton() => BackToMenu();
    public void AboutButton() => Open(MenuState.Menu, MenuState.About);
    public void AboutButtonClose() => BackToMenu();
    public void CollectablesButton() => Open(MenuState.Menu, MenuState.Collectables);
    public void CollectableCloseButton() => BackToMenu();
    public void CollectableGroup() => Open(MenuState.Collectables, MenuState.CollectableGroup);
    public void CollectableGroupClose() => Open(MenuState.CollectableGroup, MenuState.Collectables);
    public void CollectableViewer() => Open(MenuState.CollectableGroup, MenuState.CollectableViewer);
    public void CollectableViewerClose() => Open(MenuState.CollectableViewer, MenuState.CollectableGroup);
    public void SkinsButton() => Open(MenuState.Menu, MenuState.SkinList);
    public void SkinCloseButton() => BackToMenu();
    public void SkinViewerOpen() => Open(MenuState.SkinList, MenuState.SkinViewer);
    public void SkinViewerClose() => Open(MenuState.SkinViewer, MenuState.SkinList);

    /// <summary>Cross-fades from the shown page to the main buttons; ignored during a cross-fade.</summary>
    public void BackToMenu()
    {
        if (transitioning || mainMenuState == MenuState.Menu) return;
        var from = mainMenuState;
        StartRoutine(FadePanel(Panel(from), Panel(MenuState.Menu), true, SetStatetoMenu));
    }

    /// <summary>Back on the main buttons: the button of the page left is selected, when it is shown.</summary>
    public void SetStatetoMenu()
    {
        int i = (int)mainMenuState;
        mainMenuState = MenuState.Menu;
        SelectMain(i < menuButtons.Count && menuButtons[i] is { } b && b && b.gameObject.activeInHierarchy ? i : 0);
    }

    void SelectMain(int i)
    {
        current = i;
        if ((ControlMode.Gamepad || PadMode) && i < menuButtons.Count && menuButtons[i]) EventSystem.current?.SetSelectedGameObject(menuButtons[i].gameObject);
    }

    static void SelectFirstOn(CanvasGroup? panel)
    {
        // as on the main buttons: keys picked at the landing page count in a window taller than wide too
        if (!(ControlMode.Gamepad || PadMode) || panel is null) return;
        // the settings screen selects its own rows, under its focus frame
        if (panel.GetComponentInChildren<SettingsUIController>() is not null) return;
        // a page that chose its own selection while it faded in (the level select's first slot) keeps it
        if (EventSystem.current?.currentSelectedGameObject is { activeInHierarchy: true } chosen && chosen.transform.IsChildOf(panel.transform)) return;
        var first = panel.GetComponentsInChildren<Selectable>().FirstOrDefault(s => s.IsInteractable() && s.gameObject.activeInHierarchy);
        if (first is not null) EventSystem.current?.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>Fades one panel out and the next in, a second each; input waits meanwhile.</summary>
    public IEnumerator FadePanel(CanvasGroup? fadeOut, CanvasGroup? fadeIn, bool turnOffPrev, Action? onFadeComplete = null)
    {
        transitioning = true;
        for (float t = 0f; t < FadeSeconds && fadeOut; t += Time.unscaledDeltaTime)
        {
            fadeOut!.alpha = 1f - t / FadeSeconds;
            yield return null;
        }
        if (fadeOut)
        {
            fadeOut!.alpha = 0f;
            fadeOut.blocksRaycasts = !turnOffPrev;
            fadeOut.gameObject.SetActive(!turnOffPrev);
        }
        if (fadeIn)
        {
            fadeIn!.alpha = 0f;
            fadeIn.blocksRaycasts = true;
            fadeIn.gameObject.SetActive(true);
        }
        for (float t = 0f; t < FadeSeconds && fadeIn; t += Time.unscaledDeltaTime)
        {
            fadeIn!.alpha = t / FadeSeconds;
            yield return null;
        }
        if (fadeIn) fadeIn!.alpha = 1f;
        transitioning = false;
        onFadeComplete?.Invoke();
    }

    /// <summary>Opens the exit prompt over the main buttons, its first button selected.</summary>
    public void ShowExitPopup()
    {
        if (!exitPrompt) return;
        rootmenu.OrNull()?.SetActive(false);
        exitPrompt!.SetActive(true);
        mainMenuState = MenuState.ExitConfirm;
        if (exitPrompt.GetComponentsInChildren<Button>().FirstOrDefault() is { } first) EventSystem.current?.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>Closes the exit prompt and brings back the main buttons it covered.</summary>
    public void DisableExitPopup()
    {
        exitPrompt.OrNull()?.SetActive(false);
        if (rootmenu)
        {
            rootmenu!.SetActive(true);
            if (rootmenu.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        }
        mainMenuState = MenuState.Menu;
        SelectMain(current);
    }

    [NonSerialized] int _popupClosedFrame = -1;

    /// <summary>A popup over a page closed this frame: its press must not also leave the page.</summary>
    public void ReturnFromPopup(MenuState state)
    {
        mainMenuState = state;
        _popupClosedFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (transitioning) return;
        bool back = Input.Player(0).GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape);
        switch (mainMenuState)
        {
            case MenuState.Menu:
                // the landing page still covers the menu
                if (rootmenu && !rootmenu!.activeInHierarchy) break;
                SetRootInteractable(true);
                if (Input.GetKeyDown(KeyCode.Escape)) ShowExitPopup();
                else KeepSelection();
                break;
            case MenuState.LevelSelect or MenuState.SkinList or MenuState.Collectables or MenuState.Settings or MenuState.About:
                if (back && Time.frameCount != _popupClosedFrame) BackToMenu();
                break;
            case MenuState.Credits:
                // out of the roll early: back on the about page it was opened from
                if (back && SceneManager.GetSceneByName(ShowCreditsBehaviour.CreditsScene).isLoaded)
                {
                    SceneManager.UnloadSceneAsync(ShowCreditsBehaviour.CreditsScene);
                    mainMenuState = MenuState.About;
                }
                break;
            case MenuState.ExitConfirm:
                if (back) DisableExitPopup();
                break;
            case MenuState.RatePopup:
                if (rootmenu && !rootmenu!.activeInHierarchy) break;
                if (Input.GetKeyDown(KeyCode.Escape)) CloseRatePopup();
                else if (Input.Player(0).GetButtonDown("Cancel")) accountHandler.OrNull()?.HandleButtonPress();
                else KeepPromptSelection(ratePopup);
                break;
        }
    }

    // the main buttons under a prompt take no input: with keys or a pad the prompt's first button holds the selection
    static void KeepPromptSelection(GameObject? prompt)
    {
        if (!(ControlMode.Gamepad || PadMode) || EventSystem.current is not { } es || prompt is not { activeInHierarchy: true }) return;
        if (es.currentSelectedGameObject is { activeInHierarchy: true } selected && selected.transform.IsChildOf(prompt.transform)) return;
        if (prompt.GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable()) is { } first) es.SetSelectedGameObject(first.gameObject);
    }

    // with keys or a pad something must stay selected, or the next press goes nowhere
    void KeepSelection()
    {
        if (!(ControlMode.Gamepad || PadMode) || EventSystem.current is not { } es) return;
        int i = menuButtons.FindIndex(b => b && b.gameObject == es.currentSelectedGameObject);
        if (i >= 0) current = i;
        // nothing, or a button of a prompt now closed
        else if (es.currentSelectedGameObject is not { activeInHierarchy: true }) SelectMain(current);
    }
}
