/// <summary>The menu's account button: signs in, or out when a real user is signed in; its label says which.</summary>
public class GPGAccountHandler : ScriptBehaviour
{
    public GameObject? accountButton;
    [NonSerialized] public Text? text;
    [NonSerialized] public Button? btn;
    public string YButton = "<sprite=11/>";

    /// <summary>
    /// A missing user and one named PlaceholderName both count as signed out, so the button then
    /// offers sign-in.
    /// </summary>
    static bool SignedInForReal => AccountManager.Current.CurrentUser is { } user && user.Name != AccountManager.PlaceholderName;

    protected override void Start()
    {
        if (accountButton)
        {
            // The true argument includes inactive children, so the label is found even while
            // hidden.
            text = accountButton!.GetComponentInChildren<Text>(true);
            btn = accountButton.GetComponent<Button>();
            if (text) text!.spriteAsset ??= ControllerGlyphs.Load();
        }
        // Sets the label for the current state at once, since the listeners added below only react
        // to later changes.
        Refresh();
        var service = AccountManager.Current;
        service.onUserSignedIn.AddListener(Refresh);
        service.onUserSignedOut.AddListener(Refresh);
        service.onUserSignInCanceled.AddListener(Refresh);
        if (ControllerManager.Instance is { } input) input.onControlModeChanged += OnControlModeChanged;
    }

    /// <summary>
    /// Undoes each subscription made in Start; one left behind would keep calling Refresh on a
    /// destroyed button.
    /// </summary>
    protected override void OnDestroy()
    {
        var service = AccountManager.Current;
        service.onUserSignedIn.RemoveListener(Refresh);
        service.onUserSignedOut.RemoveListener(Refresh);
        service.onUserSignInCanceled.RemoveListener(Refresh);
        if (ControllerManager.Instance is { } input) input.onControlModeChanged -= OnControlModeChanged;
    }

    void OnControlModeChanged(ControllerManager.EControlMode _) => Refresh();

    public void Refresh()
    {
        // Falls back to "DEFAULT" when there is no localization manager or it returns null.
        string label = LocalizationManager.Instance?.DefaultLocalizedValue("Menu", SignedInForReal ? "SignOut" : "SignIn") ?? "DEFAULT";
        bool pad = ControllerManager.Instance?.CurrentControlMode == ControllerManager.EControlMode.GamePad;
        // The tag draws as a glyph from the sprite asset set in Start.
        if (pad) label += " " + YButton;
        if (text) text!.text = label;
        if (btn) btn!.interactable = true;
    }

    protected override void Update()
    {
        if (btn) btn!.interactable = true;
    }

    /// <summary>
    /// RootUIController also calls this when Cancel is pressed on the rating prompt. The label is
    /// not touched here: it changes when the account events call Refresh.
    /// </summary>
    public void HandleButtonPress()
    {
        if (SignedInForReal)
        {
            // signing out drops the records held: what they hold that is not on disk yet is written first
            GameManager.Instance?.SaveRecordsNow();
            AccountManager.Current.SignOut();
        }
        else AccountManager.Current.SignIn();
    }
}
