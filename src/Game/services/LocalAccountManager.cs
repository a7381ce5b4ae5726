namespace Ostrevane;

/// <summary>The desktop has no platform account: a local user signs in whenever <see cref="SignIn"/> is called.</summary>
public sealed class LocalAccountManager : AccountManager
{
    public const string LocalUserName = "DUMMY USER";

    public override void SignIn()
    {
        CurrentUser = new UserAccount(LocalUserName);
        Log.Info("Account Manager :: signed in " + LocalUserName);
        onUserSignedIn.Invoke();
    }
}
