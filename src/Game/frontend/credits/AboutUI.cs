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
    public Button? creditsButton;
    public Button? backButton;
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

    protected override void OnEnable()
    {
        if (ControllerManager.Instance?.CurrentControlMode == ControllerManager.EControlMode.GamePad && buttons.Alive())
            EventSystem.current?.SetSelectedGameObject(buttons.gameObject);
    }

    void CloseToMenu() => animController.OrNull()?.AboutButtonClose();

    public void OstrevSocials() => OpenSub(OstrevContent);

    public void VexhallSocials() => OpenSub(VexhallContent);

    void OpenSub(CanvasGroup? page)
    {
        if (_fading || !page.Alive() || animController is not { mainMenuState: RootUIController.MenuState.About } shell) return;
        shell.mainMenuState = RootUIController.MenuState.SubAbout;
        backButton.OrNull()?.onClick.RemoveAllListeners();
        backButton.OrNull()?.onClick.AddListener(ContentBackButton);
        StartRoutine(CrossFade(rootContent, page));
    }

    /// <summary>Back from a sub-page to the about page.</summary>
    public void ContentBackButton()
    {
        if (_fading) return;
        var open = VexhallContent is { } v && v && v.gameObject.activeSelf ? VexhallContent : OstrevContent;
        if (animController.Alive()) animController.mainMenuState = RootUIController.MenuState.About;
        backButton.OrNull()?.onClick.RemoveAllListeners();
        backButton.OrNull()?.onClick.AddListener(CloseToMenu);
        StartRoutine(CrossFade(open, rootContent));
    }

    protected override void Update()
    {
        if (animController is { mainMenuState: RootUIController.MenuState.SubAbout } && Input.GetKeyDown(KeyCode.Escape)) ContentBackButton();
    }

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
