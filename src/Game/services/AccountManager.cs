namespace Ostrevane;

/// <summary>The account service: who is signed in, and the sign-in, sign-out and cancelled sign-in notices.</summary>
public abstract class AccountManager
{
    /// <summary>Stored as 1 after a failed or cancelled sign-in, deleted after a good one.</summary>
    public const string SignInCancelKey = "SIGN_IN_CANCEL";
    /// <summary>The user a failed or cancelled sign-in plays as.</summary>
    public const string PlaceholderName = "DUMMY USER";

    static AccountManager? _current;

    static AccountManager() => EngineSystems.OnReset(nameof(AccountManager), () => { _current = null; BootSignIn = true; });

    /// <summary>The service in use; made by <see cref="Init"/> (the load-time hook, or the first ask).</summary>
    public static AccountManager Current
    {
        get
        {
            if (_current is null) Init();
            return _current!;
        }
        internal set => _current = value;
    }

    /// <summary>
    /// While true the boot signs in as soon as something listens for the sign-in; a landing page that signs in
    /// itself clears it.
    /// </summary>
    public static bool BootSignIn { get; set; } = true;

    public EngineEvent onUserSignedIn = new();
    public EngineEvent onUserSignedOut = new();
    public EngineEvent onUserSignInCanceled = new();

    /// <summary>The signed-in user; null when nobody is signed in.</summary>
    public UserAccount? CurrentUser { get; protected set; }

    /// <summary>Load-time hook: makes the service and starts the boot's sign-in.</summary>
    public static void Init()
    {
        _current = new GooglePlayAccountManager();
        Routines.Run(SignInOnceListened(_current));
    }

    static IEnumerator SignInOnceListened(AccountManager service)
    {
        while (service.onUserSignedIn.RuntimeListenerCount == 0 && service.onUserSignedIn.GetPersistentEventCount() == 0)
            yield return null;
        if (BootSignIn && service.CurrentUser is null && ReferenceEquals(service, _current)) service.SignIn();
    }

    /// <summary>Raises the signed-in notice for the current user, or the cancelled notice when there is none.</summary>
    public virtual void SignIn()
    {
        if (CurrentUser is not null)
        {
            // the name stays out of the log
            Log.Info("Account Manager :: User Signed In :: ");
            onUserSignedIn.Invoke();
        }
        else onUserSignInCanceled.Invoke();
    }

    /// <summary>Clears the user first, so listeners of the notice already see nobody signed in.</summary>
    public virtual void SignOut()
    {
        CurrentUser = null;
        onUserSignedOut.Invoke();
    }
}
