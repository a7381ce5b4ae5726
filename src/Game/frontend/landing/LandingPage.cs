/*
 * Leads the player from the first input to the menu or the tutorial. Update starts SignInPass,
 * which adds its listeners and asks the account to sign in; from there events lead on. A cancel
 * goes back to waiting for input, while loaded game data starts AfterSignIn, which passes through
 * TermsInput unless usage data is already allowed, and ends in EndOfLanding. waitingForInput and
 * processingLandingPage keep a second pass from starting during the first. Start picks the panels
 * for the orientation once, but ShowMenuRoot reads the orientation afresh.
 */
using Corvella;
using CV;
using Ostrevane.UI;

namespace Ostrevane;

/// <summary>
/// The first screen of the menu scene: it waits for the player's first input (which picks touch or controller
/// play), signs the player in, waits for the progress record, asks once for the terms and usage data, then shows
/// the main menu, or starts the tutorial for a player without progress. Back from a level (someone signed in)
/// it steps aside at once.
/// </summary>
public class LandingPage : ScriptBehaviour
{
    public CanvasGroup? landingPageCanvasGroup;
    public CanvasGroup? portraitlandingPageCanvasGroup;
    public GameObject? PortraitMenuRoot;
    public GameObject? LandscapeMenuRoot;
    public List<Text> pressToContinueText = new();
    public float fadeDuration = 0.25f;
    public EngineEvent onLandingPageProcessingCompleted = new();
    [NonSerialized] public bool processingLandingPage;
    [NonSerialized] public CanvasGroup? exitSplashGroup;
    public CanvasGroup? exitSplashGroupPortrait;
    public CanvasGroup? exitSplashGroupLandscape;
    [NonSerialized] public CanvasGroup? tosCanvasGroup;
    public CanvasGroup? tosCanvasGroupPortrait;
    public CanvasGroup? tosCanvasGroupLandscape;
    [NonSerialized] public CanvasGroup? accessibilityCanvasGroup;
    public CanvasGroup? accessibilityCanvasGroupPortrait;
    public CanvasGroup? accessibilityCanvasGroupLandscape;
    /// <summary>
    /// Set by TouchConfirm and read by TermsInput, which clears it when the panel opens.
    /// </summary>
    [NonSerialized] public bool touchConfirm;

    /// <summary>The per-frame wait for a first input runs.</summary>
    [NonSerialized] public bool waitingForInput = true;
    /// <summary>The terms panel is up and waits for the accept.</summary>
    [NonSerialized] public bool showingTerms;

    static bool Landscape => OrientationController.CurrentOrientation == SimpleOrientation.Landscape;

    protected override void Start()
    {
        SetGroupActive(landingPageCanvasGroup, false);
        SetGroupActive(portraitlandingPageCanvasGroup, false);
        PortraitMenuRoot.OrNull()?.SetActive(false);
        LandscapeMenuRoot.OrNull()?.SetActive(false);
        bool landscape = Landscape;
        tosCanvasGroup = landscape ? tosCanvasGroupLandscape : tosCanvasGroupPortrait;
        exitSplashGroup = landscape ? exitSplashGroupLandscape : exitSplashGroupPortrait;
        SetGroupActive(tosCanvasGroup, false);
        // A signed-in user means the landing is already done: the menu root is shown and this
        // object switches itself off, without raising onLandingPageProcessingCompleted.
        if (AccountManager.Current.CurrentUser is not null)
        {
            accessibilityCanvasGroup = landscape ? accessibilityCanvasGroupLandscape : accessibilityCanvasGroupPortrait;
            waitingForInput = false;
            ShowMenuRoot();
            gameObject.SetActive(false);
            return;
        }
        var screen = landscape ? landingPageCanvasGroup : portraitlandingPageCanvasGroup;
        SetGroupActive(screen, true);
        if (screen.Alive()) screen.alpha = 1f;
    }

    protected override void Update()
    {
        if (!waitingForInput) return;
        // Nothing stays selected during the wait, so the first press isn't also taken as a submit
        // on some button.
        EventSystem.current?.SetSelectedGameObject(null);
        // Touch wins when both happen in one frame, and a mouse click counts as touch.
        bool touch = Input.touchCount > 0 || Input.GetMouseButtonDown(0);
        // a key is a controller's input, as the input manager's activity rule has it
        bool controller = !touch && (Input.keyboard.GetAnyButtonDown() || Input.joysticks.Any(j => j.GetAnyButtonDown()));
        if (!touch && !controller) return;
        ControllerManager.Instance?.SetCurrentControlMode(controller);
        // Cleared before the pass starts, so input on later frames doesn't ask for another; only a
        // cancelled sign-in sets it again.
        waitingForInput = false;
        StartProcessingLandingPageData();
    }

    public void StartProcessingLandingPageData()
    {
        if (processingLandingPage) return;
        StartRoutine(SignInPass());
    }

    IEnumerator SignInPass()
    {
        processingLandingPage = true;
        yield return null;
        foreach (var line in pressToContinueText)
        {
            // A failing text must not stop the sign-in: the error is logged, the remaining lines
            // keep their text and the pass goes on.
            try
            {
                if (line) line.text = LocalizationManager.Instance?.DefaultLocalizedValue("Menu", "LoadingBar") ?? "DEFAULT";
            }
            catch (Exception e)
            {
                Log.Exception(e, "LandingPage: the loading text");
                break;
            }
        }
        var account = AccountManager.Current;
        // The listeners go on before SignIn is called, so that an event raised during the call
        // isn't missed.
        GameManager.Instance?.onGameDataSaveDataLoaded.AddListener(GameDataLoaded);
        account.onUserSignedIn.AddListener(UserSignedIn);
        account.onUserSignInCanceled.AddListener(UserSignInCanceled);
        account.SignIn();
        Log.Info("Signing In Player");
    }

    /// <summary>
    /// Only takes the two account listeners off, since the next pass would add them a second time.
    /// The landing itself moves on from GameDataLoaded, not from here.
    /// </summary>
    public void UserSignedIn()
    {
        AccountManager.Current.onUserSignedIn.RemoveListener(UserSignedIn);
        AccountManager.Current.onUserSignInCanceled.RemoveListener(UserSignInCanceled);
    }

    /// <summary>
    /// Undoes what SignInPass set up, using UserSignedIn for the account listeners, and then opens
    /// the wait for input again so the player can retry.
    /// </summary>
    public void UserSignInCanceled()
    {
        processingLandingPage = false;
        UserSignedIn();
        GameManager.Instance?.onGameDataSaveDataLoaded.RemoveListener(GameDataLoaded);
        waitingForInput = true;
    }

    public void GameDataLoaded()
    {
        // Removed first, so that a later load of the game data doesn't run the landing again.
        GameManager.Instance?.onGameDataSaveDataLoaded.RemoveListener(GameDataLoaded);
        StartRoutine(AfterSignIn());
    }

    public void TouchConfirm() => touchConfirm = true;

    public void ShowPrivacyPolicy() => URLHelper.OpenUrl(URLHelper.Links.publisherPrivacyPolicy);

    public void ShowTermsOfService() => URLHelper.OpenUrl(URLHelper.Links.publisherTermsOfService);

    IEnumerator AfterSignIn()
    {
        yield return Wait.Seconds(0.5f);
        yield return Fade(exitSplashGroup, 1f, 0f);
        // An earlier accept skips the panel. Without a GameManager the comparison is false and the
        // panel is shown.
        if (GameManager.Instance?.SettingsSaveData.allowUsageData == true)
        {
            EndOfLanding();
            yield break;
        }
        // The panel is switched on before SelectFirstButton, whose search passes over inactive
        // buttons.
        SetGroupActive(tosCanvasGroup, true);
        SelectFirstButton(tosCanvasGroup);
        yield return Fade(tosCanvasGroup, 0f, 1f);
        yield return TermsInput();
    }

    IEnumerator TermsInput()
    {
        showingTerms = true;
        // Drops a tap left over from before the panel opened, which would otherwise accept the
        // terms at once.
        touchConfirm = false;
        // a press that is already down when the panel comes up is no answer to it
        yield return null;
        var player = Input.Player(0);
        while (true)
        {
            if (player.GetButtonDown("Confirm") || touchConfirm)
            {
                showingTerms = false;
                // The accept is stored and saved, so the next landing finds allowUsageData set and
                // skips the panel. Without a GameManager nothing is stored, but the landing still
                // goes on.
                if (GameManager.Instance is { } gm)
                {
                    gm.SettingsSaveData.allowUsageData = true;
                    gm.saveService?.SaveData(GameManager.SettingsDataFile, gm.SettingsSaveData, true);
                }
                yield return Fade(tosCanvasGroup, 1f, 0f);
                SetGroupActive(tosCanvasGroup, false);
                EndOfLanding();
                yield break;
            }
            // The panel borrows two gameplay actions for its links; opening one leaves the loop
            // waiting for the accept.
            if (player.GetButtonDown("ResetLevel")) ShowPrivacyPolicy();
            if (player.GetButtonDown("Rewind")) ShowTermsOfService();
            yield return null;
        }
    }

    void EndOfLanding()
    {
        // An empty levelData means no progress yet, so the tutorial loads instead of the menu.
        // This way out leaves processingLandingPage true, so no new pass can start while the scene
        // changes.
        if (GameManager.Instance is { } gm && gm.GameSaveData.levelData.Length == 0)
        {
            SceneController.Instance?.LoadSceneAsync(SCENE_INDEX_DEFINES.TUTORIAL);
            return;
        }
        // Listeners run while the landing page is still up and the menu root not yet shown.
        onLandingPageProcessingCompleted.Invoke();
        SetGroupActive(landingPageCanvasGroup, false);
        SetGroupActive(portraitlandingPageCanvasGroup, false);
        ShowMenuRoot();
        processingLandingPage = false;
    }

    // the two roots may be one object: the wanted one is set last
    void ShowMenuRoot()
    {
        if (Landscape)
        {
            PortraitMenuRoot.OrNull()?.SetActive(false);
            LandscapeMenuRoot.OrNull()?.SetActive(true);
        }
        else
        {
            LandscapeMenuRoot.OrNull()?.SetActive(false);
            PortraitMenuRoot.OrNull()?.SetActive(true);
        }
    }

    /// <summary>
    /// Moves alpha in unscaled time, so a time scale of 0 doesn't stall it. With 0.25 s and a fade
    /// from 1 to 0, t = 0.2 gives 0.8 of the way, alpha 0.2. The loop ends short of the full way,
    /// so the end value is set after it; a duration of 0 goes straight there. A missing group ends
    /// the fade at once, and the caller carries on.
    /// </summary>
    IEnumerator Fade(CanvasGroup? group, float from, float to)
    {
        if (!group.Alive()) yield break;
        for (float t = 0f; t < fadeDuration; t += Time.unscaledDeltaTime)
        {
            if (!group.Alive()) yield break;
            group.alpha = Mathx.Lerp(from, to, t / fadeDuration);
            yield return null;
        }
        if (group.Alive()) group.alpha = to;
    }

    static void SetGroupActive(CanvasGroup? group, bool on)
    {
        if (group.Alive()) group.gameObject.SetActive(on);
    }

    static void SelectFirstButton(CanvasGroup? group)
    {
        // Only controller play needs a selected button to confirm; in other modes the selection is
        // left as it is.
        if (!group.Alive() || ControllerManager.Instance?.CurrentControlMode != ControllerManager.EControlMode.GamePad) return;
        if (group.GetComponentsInChildren<Button>().FirstOrDefault() is { } first) EventSystem.current?.SetSelectedGameObject(first.gameObject);
    }
}
