namespace Ostrevane;

/// <summary>The account service: who is signed in, and the sign-in and sign-out notices.</summary>
public abstract class AccountManager
{
    static AccountManager? _current;

    static AccountManager() => EngineSystems.OnReset(nameof(AccountManager), () => _current = null);

    /// <summary>The running account service; the desktop's local one unless another was installed.</summary>
    public static AccountManager Current
    {
        get => _current ??= new LocalAccountManager();
        internal set => _current = value;
    }

    public EngineEvent onUserSignedIn = new();
    public EngineEvent onUserSignedOut = new();
    public EngineEvent onUserSignInCanceled = new();

    /// <summary>The signed-in user; null when nobody is signed in.</summary>
    public UserAccount? CurrentUser { get; protected set; }

    public abstract void SignIn();

    public virtual void SignOut()
    {
        if (CurrentUser is null) return;
        CurrentUser = null;
        Log.Info("Account Manager :: signed out");
        onUserSignedOut.Invoke();
    }
}
