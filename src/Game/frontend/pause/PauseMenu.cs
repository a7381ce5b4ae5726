/*
 * Runs the pause from activation to Hide. OnEnable marks the game paused, stores the state of
 * hand, taps, cards, interface and camera in found, and only then locks and hides them; Hide reads
 * found to undo it. In between, Update handles the back press and the gamepad selection, while
 * EnableSettings and DisableSettings cross-fade the button and settings panels. RestartLevel and
 * QuitToMenu report first, then call Hide before they ask for the reset or load. The frame stamp
 * _changedFrame keeps one press from acting twice.
 */
using CV;

namespace Corvella.UI;

/// <summary>
/// The in-level pause menu in "GameController". Switching its object on opens it: the playing cut-scenes hold,
/// the mix is muffled, the level blurs, the camera, hand and taps lock and the cards leave. <see cref="Hide"/>
/// puts back what it found at opening. From it the player resumes, opens the settings, restarts or quits.
/// </summary>
public class PauseMenu : ScriptBehaviour
{
    /// <summary>
    /// Seconds for one half of the cross-fade; fading one panel out and the other in takes about
    /// one second together.
    /// </summary>
    const float PanelFade = 0.5f;
    public const string FmodOptionsOpen = "event:/SFX/UI/MainMenu/UI_Menu_Pause";
    public const string FmodOptionsClose = "event:/SFX/UI/MainMenu/UI_Menu_Resume";
    public const string FmodPauseSnapShot = "snapshot:/LevelPause";

    public GameObject? landscapeMenu;
    public GameObject? portraitMenu;
    public AudioMixer? audioMixer;
    public BlurProfile? blurProfile = new();
    public AnimateCanvasGroupOnEnable? backgroundColor;
    /// <summary>
    /// Cut-scenes paused by OnEnable, which Hide resumes; ones that were not playing at opening
    /// never enter it.
    /// </summary>
    [NonSerialized] public List<PlayableDirector> playableDirectorsToContinue = new(10);
    public CanvasGroup? SettingsPanelPortrait;
    public CanvasGroup? OptionsPanelPortrait;
    public RectTransform? highlighter;
    public float highlightSpeed = 0.25f;
    public List<Button> pauseButtons = new();
    /// <summary>The portrait copy's buttons and bar; <see cref="pauseButtons"/> and <see cref="highlighter"/> are the landscape copy's.</summary>
    public List<Button> portraitPauseButtons = new();
    public RectTransform? portraitHighlighter;
    /// <summary>
    /// Index into ShownButtons of the button the gamepad selection and the highlighter return to.
    /// </summary>
    [NonSerialized] public int current;
    public Text? landscapeConfirm;
    public Text? portraitConfirm;
    public CanvasGroup? SettingsPanelLandscape;
    public CanvasGroup? OptionsPanelLandscape;
    [NonSerialized] InputPlayer? controller;
    [NonSerialized] public bool inSettings;
    [NonSerialized] EventInstance pauseSnapshot;

    /// <summary>The pause snapshot instance; invalid until the menu first opens.</summary>
    public EventInstance PauseSnapshot => pauseSnapshot;
    /// <summary>
    /// The running cross-fade, kept so that a new one or Hide can end it.
    /// </summary>
    [NonSerialized] RoutineHandle panelFade;
    /// <summary>
    /// The control mode last drawn by RefreshControlMode. Null before the first refresh, so it
    /// differs from both modes.
    /// </summary>
    [NonSerialized] bool? shownMode;
    [NonSerialized] Opening found;
    /// <summary>
    /// Frame number of the last opening, closing or panel change; -1 matches no frame.
    /// </summary>
    static int _changedFrame = -1;

    /// <summary>What the menu found at opening and gives back at closing.</summary>
    struct Opening
    {
        public bool handLocked, tapsEnabled, cardsVisible, interfaceVisible, cameraLocked;
    }

    /// <summary>
    /// Clears the statics on an engine reset, so a pause flag left from an earlier run does not
    /// carry over.
    /// </summary>
    static PauseMenu() => EngineSystems.OnReset(nameof(PauseMenu), () =>
    {
        IsPaused = false;
        _changedFrame = -1;
    });

    /// <summary>True from its opening until <see cref="Hide"/>.</summary>
    public static bool IsPaused { get; internal set; }

    /// <summary>
    /// The search includes inactive objects because Awake switches this one off and it stays off
    /// while the menu is closed.
    /// </summary>
    public static PauseMenu? Instance => Singleton<PauseMenu>.Find(FindObjectsInactive.Include);

    public AudioMixer? AudioMixer => audioMixer;

    /// <summary>The menu opened or closed in this frame; a second reader of the same press must leave it alone.</summary>
    public static bool ChangedThisFrame => _changedFrame == Time.frameCount;

    /// <summary>Not while a scene loads (a level played over its held preload is no load): the menu would stay over the next level.</summary>
    public static bool MayOpen => SceneController.Instance is not { LoadingOverPlay: true } && LevelIntro.Instance is not { IsAnimating: true };

    static bool Landscape => OrientationController.CurrentOrientation == SimpleOrientation.Landscape;

    /// <summary>The buttons of the copy shown; a menu without portrait buttons uses its one list in both orientations.</summary>
    public List<Button> ShownButtons => !Landscape && portraitPauseButtons.Count > 0 ? portraitPauseButtons : pauseButtons;

    /// <summary>
    /// Falls back to the landscape bar when there is no portrait one, as ShownButtons does for the
    /// buttons.
    /// </summary>
    RectTransform? ShownHighlighter => !Landscape && portraitHighlighter.Alive() ? portraitHighlighter : highlighter;

    protected override void Awake()
    {
        // Registers before switching the object off, so Instance can hand out the menu while it is
        // closed.
        Singleton<PauseMenu>.Set(this);
        gameObject.SetActive(false);
        if (pauseSnapshot.IsValid) pauseSnapshot.Stop(AudioStopMode.Immediate);
    }

    protected override void Start()
    {
        controller = Input.Player(0);
        RefreshControlMode();
    }

    protected override void OnEnable()
    {
        IsPaused = true;
        // Stamped at once, so Update does not take the press that opened the menu as a press to
        // close it.
        _changedFrame = Time.frameCount;
        inSettings = false;
        RefreshControlMode();
        AudioSystem.PlayOneShot(FmodOptionsOpen);
        // The snapshot instance is created at the first opening and started again at later ones,
        // for as long as it stays valid.
        if (!pauseSnapshot.IsValid) pauseSnapshot = AudioSystem.CreateInstance(FmodPauseSnapShot);
        pauseSnapshot.Start();
        landscapeMenu.OrNull()?.SetActive(Landscape);
        portraitMenu.OrNull()?.SetActive(!Landscape);
        // Sets alpha and activity of both panels outright, because Hide may have killed a
        // cross-fade halfway or closed the menu from the settings.
        ShowPanel(Landscape ? OptionsPanelLandscape : OptionsPanelPortrait, Landscape ? SettingsPanelLandscape : SettingsPanelPortrait);

        var gm = GameManager.Instance;
        var hand = CardManager.Instance;
        var taps = gm?.worldSpaceInteractionController;
        var rig = CameraController.Instance;
        // Must be filled before the lock and hide calls below, or Hide would restore the menu's
        // own locks. A missing manager reads as false.
        found = new Opening
        {
            handLocked = hand?.Locked ?? false,
            tapsEnabled = taps.Alive() && taps.enabled,
            cardsVisible = hand?.visible ?? false,
            interfaceVisible = gm?.InGameUiVisible ?? false,
            cameraLocked = rig?.LockCamera ?? false,
        };
        if (rig is not null) rig.LockCamera = true;
        current = 0;
        if (ShownButtons.Count > 0) SnapHighlightToElement(ShownButtons[0]);
        gm?.HideInGameUI(false, false);
        if (blurProfile is not null) BlurController.Instance?.ApplyBlurProfile(blurProfile);
        gm?.LockGameControls(true, true);
        backgroundColor.OrNull()?.Animate();
        if (hand is not null)
        {
            hand.CancelPsycCard();
            hand.SetCardVisibility(false);
        }
        playableDirectorsToContinue.Clear();
        foreach (var director in FindObjectsByType<PlayableDirector>())
        {
            // A cut-scene already paused or stopped by something else is left out, so closing the
            // menu does not start it.
            if (director.state != PlayState.Playing) continue;
            director.Pause();
            playableDirectorsToContinue.Add(director);
        }
        // Lets the device dim and sleep by its own setting while paused; Hide goes back to keeping
        // the screen awake.
        Screen.sleepTimeout = SleepTimeout.SystemSetting;
        SelectFirstElement();
        controller = Input.Player(0);
    }

    protected override void Update()
    {
        if (!IsPaused) return;
        // Catches a switch between gamepad and other input while the menu is open.
        if (ControlMode.Gamepad != shownMode) RefreshControlMode();
        // A key stays "down" for its whole frame. If Escape opens the menu in frame 100, this
        // return holds until frame 101, so the same press cannot close it again.
        if (ChangedThisFrame) return;
        var player = controller ??= Input.Player(0);
        bool back = player.GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape);
        if (!inSettings)
        {
            var buttons = ShownButtons;
            // A gamepad needs a selected element to navigate from. When the selection is empty or
            // lies outside the shown buttons, it returns to the button at current, and the bar
            // moves with it.
            if (ControlMode.Gamepad && EventSystem.current is { } es && current >= 0 && current < buttons.Count
                && !buttons.Any(b => b && b.gameObject == es.currentSelectedGameObject))
            {
                es.SetSelectedGameObject(buttons[current].gameObject);
                SnapHighlightToElement(buttons[current]);
            }
            // Back closes the menu from the button panel, but from the settings it only returns to
            // the buttons.
            if (back)
            {
                Hide(false);
                current = 0;
            }
        }
        else if (back)
        {
            DisableSettings();
            // Matches the second button, which DisableSettings has just selected.
            current = 1;
        }
    }

    /// <summary>Closes the menu and gives back what it found at opening.</summary>
    public void Hide(bool returnToMainMenu)
    {
        // Returns only when the menu is both unpaused and inactive, so a repeated call neither
        // plays the sound nor restores anything again.
        if (!IsPaused && !gameObject.activeSelf) return;
        _changedFrame = Time.frameCount;
        AudioSystem.PlayOneShot(FmodOptionsClose);
        // On the way to the main menu the quit snapshot is pushed and the pause snapshot is not
        // stopped here; DisablePauseMenuSnapshot or OnDestroy can end it later.
        if (returnToMainMenu) AudioManager.Instance?.PushQuitToMenuSnapShot();
        else if (pauseSnapshot.IsValid) pauseSnapshot.Stop(AudioStopMode.AllowFadeOut);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        // The camera returns to its earlier lock state, so one locked before the pause stays
        // locked.
        if (CameraController.Instance is { } rig) rig.LockCamera = found.cameraLocked;
        var gm = GameManager.Instance;
        var hand = CardManager.Instance;
        if (found.cardsVisible) hand?.SetCardVisibility(true);
        BlurController.Instance?.ResetBlur();
        backgroundColor.OrNull()?.AnimateReversed();
        // Skips directors destroyed meanwhile and those no longer paused, since other code may
        // have stopped or resumed them.
        foreach (var director in playableDirectorsToContinue)
            if (director && director.state == PlayState.Paused) director.Resume();
        playableDirectorsToContinue.Clear();
        if (gm is not null)
        {
            // The first argument is inverted: a hand locked at opening gives false, so the call
            // does not ask for it to be unlocked. The second passes the earlier tap state as it
            // was.
            gm.UnlockGameControls(!found.handLocked, found.tapsEnabled);
            if (found.interfaceVisible) gm.ShowInGameUI(false);
        }
        // Without this a cross-fade in progress could go on switching panels after the menu has
        // closed.
        Routines.Kill(panelFade);
        inSettings = false;
        gameObject.SetActive(false);
        // Cleared after the deactivation, so code that the deactivation runs still sees the game
        // as paused.
        IsPaused = false;
    }

    public void EnableSettings()
    {
        if (inSettings) return;
        inSettings = true;
        // Stamps the frame so the press that opened the settings is not also read as back by
        // Update.
        _changedFrame = Time.frameCount;
        CrossFade(Landscape ? OptionsPanelLandscape : OptionsPanelPortrait, Landscape ? SettingsPanelLandscape : SettingsPanelPortrait);
    }

    public void DisableSettings()
    {
        if (!inSettings) return;
        inSettings = false;
        _changedFrame = Time.frameCount;
        CrossFade(Landscape ? SettingsPanelLandscape : SettingsPanelPortrait, Landscape ? OptionsPanelLandscape : OptionsPanelPortrait);
        var buttons = ShownButtons;
        // Puts the selection on the second button, as the panel that held it is fading out. A list
        // with fewer than two buttons leaves the selection alone.
        if (buttons.Count > 1 && buttons[1]) EventSystem.current?.SetSelectedGameObject(buttons[1].gameObject);
        LocalizationManager.Instance?.ApplySubSettings(0);
    }

    void CrossFade(CanvasGroup? from, CanvasGroup? to)
    {
        // Only one fade may run, as two would set the same alphas and activity against each other.
        Routines.Kill(panelFade);
        panelFade = Routines.Run(Fade(from, to));
    }

    IEnumerator Fade(CanvasGroup? from, CanvasGroup? to)
    {
        // Fades one after the other, out first and then in. As k runs from 0 to 1 the alpha is 1 -
        // k, so k 0.25 gives 0.75. Unscaled time keeps the fade moving even with the time scale at
        // 0.
        if (from.Alive()) yield return Tween.Steps(PanelFade, k => from.alpha = 1f - k, time: TweenTime.Unscaled, owner: from);
        // Checked again because the panel may have been destroyed during the wait above.
        if (from.Alive())
        {
            from.alpha = 0f;
            from.gameObject.SetActive(false);
        }
        if (!to.Alive()) yield break;
        // Alpha goes to 0 before the object is switched on, so the panel does not flash at its old
        // alpha.
        to.alpha = 0f;
        to.gameObject.SetActive(true);
        yield return Tween.Steps(PanelFade, k => to.alpha = k, time: TweenTime.Unscaled, owner: to);
    }

    /// <summary>The button panel at full alpha, the settings panel off.</summary>
    static void ShowPanel(CanvasGroup? shown, CanvasGroup? hidden)
    {
        if (hidden.Alive())
        {
            hidden.alpha = 0f;
            hidden.gameObject.SetActive(false);
        }
        if (shown.Alive())
        {
            shown.gameObject.SetActive(true);
            shown.alpha = 1f;
        }
    }

    public void RestartLevel()
    {
        // Read and reported before the reset can change the current scene; -1 stands for no scene
        // controller.
        int scene = SceneController.Instance?.CurrentScene ?? -1;
        AnalyticsManager.ReportLevelRestart(GameManager.SceneName(scene), scene);
        Log.Info($"PauseMenu: restart of {GameManager.SceneName(scene)}");
        // Closing comes first, so the restored hand, camera and cut-scenes are in place before the
        // level resets.
        Hide(false);
        GameManager.Instance?.ResetLevel();
    }

    public void QuitToMenu()
    {
        int scene = SceneController.Instance?.CurrentScene ?? -1;
        AnalyticsManager.ReportLevelQuit(GameManager.SceneName(scene), scene);
        Log.Info($"PauseMenu: quit to the menu from {GameManager.SceneName(scene)}");
        // Passing true selects the quit snapshot instead of fading the pause snapshot out.
        Hide(true);
        SceneController.Instance?.LoadSceneAsync(SettingsEffects.MenuScene);
    }

    public void ExitButtonConfirmation() { }

    public void SelectFirstElement()
    {
        // An empty list or a destroyed first button leaves the selection unchanged.
        var buttons = ShownButtons;
        if (buttons.Count > 0 && buttons[0]) EventSystem.current?.SetSelectedGameObject(buttons[0].gameObject);
    }

    public void SetHighlight(Selectable button)
    {
        // Moves only the index, not the bar. A selectable that is no Button, or not in the shown
        // copy, gives -1 and leaves current as it was.
        int i = button is Button b ? ShownButtons.IndexOf(b) : -1;
        if (i >= 0) current = i;
    }

    public void SnapHighlightToElement(Selectable button)
    {
        if (ShownHighlighter is not { } bar || !bar || !button) return;
        var p = bar.transform.localPosition;
        // Takes only the button's height: a bar at (-200, 40, 0) and a button at y -60 give (-200,
        // -60, 0). Both are local positions, so they line up only if the two share the same parent
        // space.
        bar.transform.localPosition = new Vector3(p.X, button.transform.localPosition.Y, p.Z);
    }

    public void DisablePauseMenuSnapshot()
    {
        if (pauseSnapshot.IsValid) pauseSnapshot.Stop(AudioStopMode.AllowFadeOut);
    }

    /// <summary>The confirm prompt and the highlighter follow the control mode.</summary>
    void RefreshControlMode()
    {
        bool pad = ControlMode.Gamepad;
        // Remembered so that Update calls this again only when the mode differs from what is
        // drawn.
        shownMode = pad;
        if (landscapeConfirm.Alive())
        {
            // Without a gamepad the prompt is emptied; with one but no localization it shows the
            // glyph alone.
            landscapeConfirm.text = pad ? "<sprite=8/> " + (LocalizationManager.Instance?.DefaultLocalizedValue("Menu", "Confirm") ?? "") : "";
            if (pad) landscapeConfirm.spriteAsset = ControllerGlyphs.Load();
        }
        if (ShownHighlighter is { } bar && bar)
        {
            // The bar marks the gamepad selection, so it is hidden in other modes and moved to the
            // current button when it returns.
            bar.gameObject.SetActive(pad);
            var buttons = ShownButtons;
            if (pad && current >= 0 && current < buttons.Count) SnapHighlightToElement(buttons[current]);
        }
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the pause flag of the menu the singleton
        // holds.
        if (!Singleton<PauseMenu>.Holds(this)) return;
        IsPaused = false;
        // Stops at once, since the snapshot would otherwise go on muffling the mix after its menu
        // is gone.
        if (pauseSnapshot.IsValid) pauseSnapshot.Stop(AudioStopMode.Immediate);
    }
}
