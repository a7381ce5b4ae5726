namespace Ostrevane;

/// <summary>
/// Signs in through the game services (on the desktop the local ones: the desktop user, at once), or through the
/// social platform when they are not available. A refusal or cancellation plays on as the placeholder user; so does
/// a sign-in that throws, so the game never waits for a notice that will not come.
/// </summary>
public sealed class GooglePlayAccountManager : AccountManager
{
    public override void SignIn()
    {
        bool finished = false;
        try
        {
            var services = GameServices.Current;
            if (!services.Available)
            {
                Log.Info("Signing in player with Social Platform");
                services.AuthenticateSocial(ok =>
                {
                    finished = true;
                    if (ok) Succeed(services.SocialUserName);
                    else Fail();
                });
                return;
            }
            Log.Info("Signing in player with the game services");
            if (services.IsAuthenticated)
            {
                Log.Info("User already signed in");
                finished = true;
                Succeed(services.Alias);
                return;
            }
            services.Authenticate((ok, error) =>
            {
                finished = true;
                if (ok) Succeed(services.Alias);
                else
                {
                    Log.Info("Sign-In Failed with error " + error);
                    Fail();
                }
            });
        }
        catch (Exception e)
        {
            Log.Exception(e, "Account Manager :: sign-in failed");
            if (!finished) Fail();
        }
    }

    void Succeed(string name)
    {
        CurrentUser = new UserAccount(name);
        Log.Info("Sign-In Successfully");
        if (PlayerPrefs.HasKey(SignInCancelKey)) PlayerPrefs.DeleteKey(SignInCancelKey);
        base.SignIn();
    }

    void Fail()
    {
        CurrentUser = new UserAccount(PlaceholderName);
        PlayerPrefs.SetInt(SignInCancelKey, 1);
        base.SignIn();
    }
}
