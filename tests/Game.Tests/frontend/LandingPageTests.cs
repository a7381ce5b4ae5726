/*
 * Follows the landing page from first input through sign-in and terms to the menu or the tutorial.
 * Saved settings and level records written beforehand decide the route: accepted terms skip the
 * panel, and an empty level list leads to the tutorial. The page is built by hand with the same
 * objects for both orientations, and scripted input drives it. Records must be stored before the
 * game core is made, and frames must pass before the page reacts.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.SaveSystem;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class LandingPageTests : GameTest
{
    readonly ScriptedInputSource keys = new();

    /// <summary>
    /// Runs before each test, so every page reads this test's own input source.
    /// </summary>
    public LandingPageTests() => Input.source = keys;

    static GameObject Child(string name, Transform? parent)
    {
        var o = new GameObject(name);
        o.AddComponent<RectTransform>();
        if (parent is not null) o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>A landing page with its screen (a prompt line), its terms panel and one menu root for both orientations.</summary>
    static LandingPage Page()
    {
        // No frame is stepped in here, so all fields are filled before the page first updates.
        var root = Child("Landing Page", null);
        var page = root.AddComponent<LandingPage>();
        page.fadeDuration = 0.1f;
        var screen = Child("Landing", root.transform).AddComponent<CanvasGroup>();
        page.landingPageCanvasGroup = page.portraitlandingPageCanvasGroup = page.exitSplashGroupLandscape = page.exitSplashGroupPortrait = screen;
        page.pressToContinueText.Add(Child("Prompt", screen.transform).AddComponent<Text>());
        var terms = Child("Terms", root.transform).AddComponent<CanvasGroup>();
        Child("Accept", terms.transform).AddComponent<Button>();
        page.tosCanvasGroupLandscape = page.tosCanvasGroupPortrait = terms;
        page.PortraitMenuRoot = page.LandscapeMenuRoot = Child("Menu Root", null);
        return page;
    }

    /// <summary>
    /// With no levels passed, levelData is an empty array rather than null, which stands for a
    /// player who has not begun.
    /// </summary>
    static void Store(bool accepted, params int[] levels)
    {
        var service = new SaveService();
        service.SaveData(GameManager.SettingsDataFile, new SettingsSaveData { subtitles = true, allowUsageData = accepted });
        service.SaveData(GameManager.GameDataFile, new GameSaveData { levelData = levels.Select(i => new LevelData { buildIdx = i, UnLocked = true }).ToArray() });
    }

    public enum First { Key, Click, Pad }

    /// <summary>
    /// A key and a pad button both select the GamePad mode; only a click selects Touch.
    /// </summary>
    [Theory]
    [InlineData(First.Key, ControllerManager.EControlMode.GamePad)]
    [InlineData(First.Click, ControllerManager.EControlMode.Touch)]
    [InlineData(First.Pad, ControllerManager.EControlMode.GamePad)]
    public void The_first_input_picks_the_control_mode_and_only_then_signs_in(First first, ControllerManager.EControlMode mode)
    {
        Store(accepted: true, 3);
        var core = SceneLoadingFixture.GameCore(withCat: false, signIn: false);
        var input = new GameObject("Input").AddComponent<ControllerManager>();
        if (first == First.Pad) keys.ConnectPad(0);
        var page = Page();
        // Half a second without input must leave nobody signed in and the landing screen up.
        Frame(30);
        Assert.Null(AccountManager.Current.CurrentUser);
        Assert.True(page.landingPageCanvasGroup!.gameObject.activeSelf);
        Assert.False(page.LandscapeMenuRoot!.activeSelf);

        switch (first)
        {
            case First.Key: keys.KeyTap(KeyCode.F); break;
            case First.Click: keys.MouseClick(); break;
            case First.Pad: keys.PadTap(0, GamepadButton.South); break;
        }
        Frame(3);
        Assert.Equal(mode, input.CurrentControlMode);
        Assert.NotNull(AccountManager.Current.CurrentUser);
        Assert.Contains("Signing In Player", Logged);
        Assert.NotEqual("", page.pressToContinueText[0].text);
        // accepted before: no terms, the menu about 0.75 s after the records load
        Assert.True(WaitFor(() => page.LandscapeMenuRoot.activeSelf, 120));
        Assert.False(page.tosCanvasGroupLandscape!.gameObject.activeSelf);
        Assert.False(page.landingPageCanvasGroup.gameObject.activeSelf);
        Assert.False(core.Loader.Loading);
    }

    [Fact]
    public void The_terms_wait_for_a_fresh_confirm_press_open_each_link_once_per_press_and_a_first_timer_goes_to_the_tutorial()
    {
        SceneLoadingFixture.UseScenes(DataDir, (2, "Main_Menu", SceneLoadingFixture.Empty), (3, "Act_0_Level_1_Tutorial", SceneLoadingFixture.Level));
        Input.source = keys;
        Store(accepted: false);
        var core = SceneLoadingFixture.GameCore(withCat: false, signIn: false);
        var page = Page();
        Frame(2);
        keys.KeyDown(KeyCode.Return);   // the first input, held on
        Assert.True(WaitFor(() => page.showingTerms, 120));
        // Return is still down from the press that opened the terms. If holding it counted as a
        // confirm, the panel would close during these frames.
        Frame(20);
        Assert.True(page.showingTerms);
        Assert.False(AnalyticsManager.UsageAllowed);
        keys.KeyUp(KeyCode.Return);

        // The list of opened addresses is static, so entries from earlier are dropped before
        // counting.
        Application.OpenedUrls.Clear();
        keys.KeyDown(KeyCode.R);
        Frame(10);
        keys.KeyUp(KeyCode.R);
        Frame();
        keys.KeyTap(KeyCode.R);
        keys.KeyTap(KeyCode.Z);
        Frame(2);
        // R held for ten frames opens the privacy page once and the later tap opens it again; Z
        // opens the terms. The trailing slash is trimmed so that its presence does not matter.
        Assert.Equal([URLHelper.Links.publisherPrivacyPolicy, URLHelper.Links.publisherPrivacyPolicy, URLHelper.Links.publisherTermsOfService],
            Application.OpenedUrls.Select(u => u.TrimEnd('/')));
        Assert.True(page.showingTerms);

        keys.KeyTap(KeyCode.Return);
        Frame(2);
        Assert.False(page.showingTerms);
        Assert.True(AnalyticsManager.UsageAllowed);
        Assert.True(WaitFor(() => core.Loader.CurrentScene == SCENE_INDEX_DEFINES.TUTORIAL && !core.Loader.Loading));
        Assert.False(page.LandscapeMenuRoot!.activeSelf);
        // The file may be written some frames after the confirm, so it is polled; spaces are
        // removed to make the check independent of JSON formatting.
        Assert.True(WaitFor(() => File.ReadAllText(Path.Combine(DataDir, "SAVES", "Settings.dat")).Replace(" ", "").Contains("\"allowUsageData\":true")));
    }

    [Fact]
    public void Back_from_a_level_the_menu_shows_at_once()
    {
        // The sign-in argument keeps its default here, while the other tests pass false to start
        // without a user. The page then skips its prompt and hides itself within one frame.
        SceneLoadingFixture.GameCore(withCat: false);
        var page = Page();
        Frame();
        Assert.False(page.gameObject.activeSelf);
        Assert.False(page.landingPageCanvasGroup!.gameObject.activeSelf);
        Assert.True(page.LandscapeMenuRoot!.activeSelf);
    }

    [Fact]
    public void A_cancelled_sign_in_waits_for_the_next_input()
    {
        SceneLoadingFixture.GameCore(withCat: false, signIn: false);
        var page = Page();
        Frame();
        keys.MouseClick();
        Frame(3);
        Assert.True(page.processingLandingPage);
        // Cancelling must clear the busy flag and listen again, or the second click would be
        // ignored and the player stuck on this page.
        page.UserSignInCanceled();
        Assert.False(page.processingLandingPage);
        Assert.True(page.waitingForInput);
        keys.MouseClick();
        Frame(3);
        Assert.True(page.processingLandingPage);
    }
}
