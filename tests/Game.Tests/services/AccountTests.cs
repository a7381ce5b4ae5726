/*
 * Runs the account manager against scripted game services and checks the user, the notices, the
 * stored cancel flag and the log. ScriptedServices picks its outcome from a Route: the social
 * routes report the main services as unavailable, which sends sign-in to the social call, and the
 * others go through Authenticate. Other tests cover the sign-in at boot, the order of events at
 * sign-out and the rating prompt. The services must be put in place before the account manager is
 * asked to sign in.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.RatingsAndReviews;

namespace Game.Tests;

/// <summary>Sign-in over the game services: every route ends signed in, failures as the placeholder user.</summary>
public class AccountTests : GameTest
{
    public enum Route { Signed, Accepts, Refuses, Throws, SocialAccepts, SocialRefuses, SocialThrows }

    sealed class ScriptedServices(Route route) : GameServices
    {
        public override bool Available => route is not (Route.SocialAccepts or Route.SocialRefuses or Route.SocialThrows);
        public override string Alias => "Pixel";
        public override string SocialUserName => "PixelSocial";

        public void MarkSignedIn() => IsAuthenticated = true;

        /// <summary>
        /// A crash leaves before the callback runs, so the manager has to finish the sign-in from
        /// the exception. A refusal does call back, with its reason, and the remaining routes use
        /// the base behaviour.
        /// </summary>
        public override void Authenticate(Action<bool, string> done)
        {
            if (route == Route.Throws) throw new InvalidOperationException("services crashed");
            if (route == Route.Refuses) done(false, "cancelled by the player");
            else base.Authenticate(done);
        }

        public override void AuthenticateSocial(Action<bool> done)
        {
            if (route == Route.SocialThrows) throw new InvalidOperationException("social crashed");
            done(route == Route.SocialAccepts);
        }
    }

    [Theory]
    [InlineData(Route.Signed, "Pixel", false)]
    [InlineData(Route.Accepts, "Pixel", false)]
    [InlineData(Route.Refuses, AccountManager.PlaceholderName, true)]
    [InlineData(Route.Throws, AccountManager.PlaceholderName, true)]
    [InlineData(Route.SocialAccepts, "PixelSocial", false)]
    [InlineData(Route.SocialRefuses, AccountManager.PlaceholderName, true)]
    [InlineData(Route.SocialThrows, AccountManager.PlaceholderName, true)]
    public void Every_route_raises_the_signed_in_notice(Route route, string user, bool cancelStored)
    {
        var services = new ScriptedServices(route);
        if (route == Route.Signed) services.MarkSignedIn();
        GameServices.Current = services;
        // With the boot sign-in off, the single notice counted below can come only from the
        // explicit SignIn call.
        AccountManager.BootSignIn = false;
        // Stored in advance, so a successful route has to remove the key; after a failed one it
        // must be present.
        PlayerPrefs.SetInt(AccountManager.SignInCancelKey, 1);
        var account = AccountManager.Current;
        int signedIn = 0;
        account.onUserSignedIn.AddListener(() => signedIn++);

        account.SignIn();

        Assert.Equal(1, signedIn);
        Assert.Equal(user, account.CurrentUser!.Name);
        Assert.Equal(cancelStored, PlayerPrefs.HasKey(AccountManager.SignInCancelKey));
        if (route is Route.Throws or Route.SocialThrows) Assert.Contains(Logged, l => l.Contains("crashed"));
        if (route == Route.Refuses) Assert.Contains("Sign-In Failed with error cancelled by the player", Logged);
        // Both aliases contain this word, so neither user name may reach the log, whichever route
        // ran.
        Assert.DoesNotContain(Logged, l => l.Contains("Pixel"));
    }

    [Fact]
    public void The_boot_signs_in_once_something_listens_and_sign_out_clears_the_user_before_telling()
    {
        AccountManager.Init();
        var account = AccountManager.Current;
        // Three frames without a listener leave the user unset. Once a listener is added, two
        // frames are enough for exactly one notice.
        Frame(3);
        Assert.Null(account.CurrentUser);
        int signedIn = 0;
        account.onUserSignedIn.AddListener(() => signedIn++);
        Frame(2);
        Assert.Equal(1, signedIn);
        Assert.Equal(GameServices.Current.Alias, account.CurrentUser!.Name);

        // Starts as the signed-in user, so a null at the end proves both that the handler ran and
        // that the user was already cleared when it did.
        UserAccount? seen = account.CurrentUser;
        account.onUserSignedOut.AddListener(() => seen = account.CurrentUser);
        account.SignOut();
        Assert.Null(seen);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("https://store.example.com/mindpaw", 1)]
    public void The_rating_prompt_opens_the_store_page_of_the_settings_only(string address, int opened)
    {
        ServiceSettings.Current.storeAddress = address;
        var prompt = new GameObject("Rate").AddComponent<RatingsAndReviewBehaviour>();
        // The list of opened addresses may hold earlier entries, so the test compares the growth
        // and not the total.
        int before = Application.OpenedUrls.Count;
        prompt.Show();
        Assert.Equal(opened, Application.OpenedUrls.Count - before);
    }
}
