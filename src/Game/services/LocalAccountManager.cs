namespace Ostrevane;

/// <summary>
/// The desktop has no platform account: a local user signs in as soon as something listens for
/// the sign-in, so the game manager's handler runs at start-up.
/// </summary>
public sealed class LocalAccountManager : AccountManager
{
    public const string LocalUserName = "DUMMY USER";

    public LocalAccountManager()
    {
        Routines.Run(SignInOnceListened());
    }

    System.Collections.IEnumerator SignInOnceListened()
    {
        while (onUserSignedIn.RuntimeListenerCount == 0 && onUserSignedIn.GetPersistentEventCount() == 0)
            yield return null;
        if (CurrentUser is null) SignIn();
    }

    public override void SignIn()
    {
        CurrentUser = new UserAccount(LocalUserName);
        Log.Info("Account Manager :: signed in " + LocalUserName);
        onUserSignedIn.Invoke();
    }
}
