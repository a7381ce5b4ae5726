/*
 * Runs the about page through the shell's mainMenuState: About for the page itself, SubAbout while
 * a page of links is open, Credits once the credits button is pressed. OpenSub and
 * ContentBackButton each change that state, swap what the back button does and start CrossFade,
 * which hides one canvas group and then shows the other. They share _fading, so a switch asked for
 * during a running fade is refused. Button labels follow the control mode between OnEnable and
 * OnDisable.
 */
using Corvella;

namespace Ostrevane.UI;

/// <summary>
/// The menu's about page: the credits button, the back button and two sub-pages of links (the studio's and the
/// publisher's) cross-faded in place; Escape on a sub-page comes back to the page.
/// </summary>
public class AboutUI : ScriptBehaviour
{
    const float FadeSeconds = 0.5f;

    public RootUIController? animController;
    public Selectable? buttons;
    public Button? confirmButton;
    public Button? creditsButton;
    public Button? backButton;
    public string AButtonString = "<sprite=8/> ", BButtonString = "<sprite=9/> ", YButtonString = "<sprite=11/> ";
    public Text? confirmButtonText, backButtonText, creditsButtonText;
    public CanvasGroup? rootContent;
    public CanvasGroup? OstrevContent;
    public CanvasGroup? VexhallContent;
    [NonSerialized] bool _fading;

    protected override void Start()
    {
        backButton.OrNull()?.onClick.AddListener(CloseToMenu);
        creditsButton.OrNull()?.onClick.AddListener(() =>
        {
            if (animController.Alive()) animController.mainMenuState = RootUIController.MenuState.Credits;
        });
        OstrevContent.OrNull()?.gameObject.SetActive(false);
        VexhallContent.OrNull()?.gameObject.SetActive(false);
    }

    /// <summary>
    /// Held so that OnDisable unsubscribes from the very manager OnEnable subscribed to, even if
    /// ControllerManager.Instance has changed in between.
    /// </summary>
    [NonSerialized] ControllerManager? _input;

    protected override void OnEnable()
    {
        _input = ControllerManager.Instance;
        if (_input is not null) _input.onControlModeChanged += ApplyControlMode;
        // The event tells only of changes, so the present mode is applied by hand; without a
        // manager the labels take their touch form.
        ApplyControlMode(_input?.CurrentControlMode ?? ControllerManager.EControlMode.Touch);
    }

    protected override void OnDisable()
    {
        if (_input is not null) _input.onControlModeChanged -= ApplyControlMode;
        _input = null;
    }

    static string Localize(string key) => LocalizationManager.Instance?.DefaultLocalizedValue("Menu", key) ?? "DEFAULT";

    /// <summary>Button texts with the pad's glyphs for controller users, plain words for the pointer.</summary>
    void ApplyControlMode(ControllerManager.EControlMode mode)
    {
        // Labels left unassigned are looked up under their buttons, inactive children included,
        // and kept for later mode changes.
        backButtonText ??= backButton.OrNull()?.GetComponentInChildren<Text>(true);
        confirmButtonText ??= confirmButton.OrNull()?.GetComponentInChildren<Text>(true);
        creditsButtonText ??= creditsButton.OrNull()?.GetComponentInChildren<Text>(true);
        if (mode == ControllerManager.EControlMode.GamePad)
        {
            var sheet = ControllerGlyphs.Load();
            foreach (var label in new[] { confirmButtonText, backButtonText, creditsButtonText })
                if (label) label!.spriteAsset = sheet;
            if (confirmButtonText) confirmButtonText!.text = Localize("Confirm") + " " + AButtonString;
            // the credits button is pressed by Confirm like the others: no Y glyph on it, which no key or button would answer
            if (creditsButtonText) creditsButtonText!.text = Localize("Credits");
            if (backButtonText) backButtonText!.text = BButtonString + Localize("Back");
            // Controller navigation needs a selected object to start from; the other modes leave
            // the selection alone.
            if (buttons.Alive()) EventSystem.current?.SetSelectedGameObject(buttons.gameObject);
        }
        else
        {
            if (confirmButtonText) confirmButtonText!.text = "";
            if (creditsButtonText) creditsButtonText!.text = Localize("Credits");
            if (backButtonText) backButtonText!.text = Localize("Back");
        }
    }

    void CloseToMenu() => animController.OrNull()?.AboutButtonClose();

    public void OstrevSocials() => OpenSub(OstrevContent);

    public void VexhallSocials() => OpenSub(VexhallContent);

    void OpenSub(CanvasGroup? page)
    {
        // Requiring the About state means a second link press does nothing while a sub-page is
        // already open or the credits are up.
        if (_fading || !page.Alive() || animController is not { mainMenuState: RootUIController.MenuState.About } shell) return;
        shell.mainMenuState = RootUIController.MenuState.SubAbout;
        // One back button serves both levels, so its listener is replaced, not added to; otherwise
        // one press would also close the about page.
        backButton.OrNull()?.onClick.RemoveAllListeners();
        backButton.OrNull()?.onClick.AddListener(ContentBackButton);
        StartRoutine(CrossFade(rootContent, page));
    }

    /// <summary>Back from a sub-page to the about page.</summary>
    public void ContentBackButton()
    {
        if (_fading) return;
        // The open page is told by its active flag: VexhallContent if it is on, otherwise
        // OstrevContent.
        var open = VexhallContent is { } v && v && v.gameObject.activeSelf ? VexhallContent : OstrevContent;
        if (animController.Alive()) animController.mainMenuState = RootUIController.MenuState.About;
        backButton.OrNull()?.onClick.RemoveAllListeners();
        backButton.OrNull()?.onClick.AddListener(CloseToMenu);
        StartRoutine(CrossFade(open, rootContent));
    }

    protected override void Update()
    {
        // OpenSub sets SubAbout before its fade has ended, so an early Escape does get here and is
        // turned away by _fading.
        if (animController is { mainMenuState: RootUIController.MenuState.SubAbout } && Input.GetKeyDown(KeyCode.Escape)) ContentBackButton();
    }

    /// <summary>
    /// The fades run one after the other, about a second in all; at 0.25 s into the first, alpha is
    /// 1 - 0.25 / 0.5 = 0.5. Unscaled time keeps them moving when the time scale is 0, and a
    /// missing group just skips its half.
    /// </summary>
    IEnumerator CrossFade(CanvasGroup? from, CanvasGroup? to)
    {
        _fading = true;
        for (float t = 0f; t < FadeSeconds && from.Alive(); t += Time.unscaledDeltaTime)
        {
            from!.alpha = 1f - t / FadeSeconds;
            yield return null;
        }
        from.OrNull()?.gameObject.SetActive(false);
        if (to.Alive())
        {
            // Alpha goes to 0 before the page is switched on, so it doesn't flash up opaque. The
            // button search comes after, because it passes over inactive objects.
            to.alpha = 0f;
            to.gameObject.SetActive(true);
            if (ControllerManager.Instance?.CurrentControlMode == ControllerManager.EControlMode.GamePad
                && to.GetComponentsInChildren<Button>().FirstOrDefault() is { } first)
                EventSystem.current?.SetSelectedGameObject(first.gameObject);
        }
        for (float t = 0f; t < FadeSeconds && to.Alive(); t += Time.unscaledDeltaTime)
        {
            to!.alpha = t / FadeSeconds;
            yield return null;
        }
        if (to.Alive()) to.alpha = 1f;
        _fading = false;
    }
}
