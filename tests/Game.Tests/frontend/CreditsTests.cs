/*
 * Runs the credits from the menu's about page and checks the way back. A scripted input source
 * supplies the Escape presses, and the shell's menu state shows which page is open. The credits
 * lower the target frame rate to 30 and must restore the earlier one when they end, whether by
 * Escape or by themselves. Tests open the about page through the shell first, since the credits
 * and link pages return to it.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class CreditsTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no key state carries over.
    /// </summary>
    readonly ScriptedInputSource keys = new();

    static string Content(string scene) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", scene + ".scene.json"));

    /// <summary>A short roll: the cover and one team list, rolled in a fifth of a second.</summary>
    const string ShortRoll = """
        { "objects": [ { "name": "Credits", "id": "c", "components": [ { "$type": "RectTransform" }, { "$type": "Canvas" },
            { "$type": "UICredits", "_black": { "$ref": "black", "$type": "CanvasGroup" }, "LandscapeTeam": { "$ref": "team" }, "portraitTeam": { "$ref": "team" }, "rollSeconds": 0.2 } ],
          "children": [ { "name": "Black", "id": "black", "components": [ { "$type": "RectTransform" }, { "$type": "CanvasGroup", "alpha": 0 } ] },
                        { "name": "Team", "id": "team", "components": [ { "$type": "RectTransform" } ] } ] } ] }
        """;

    SceneLoadingFixture.Core Build(string credits)
    {
        SceneLoadingFixture.UseScenes(DataDir, (2, "Main_Menu", Content("Main_Menu")), (80, "Credits", credits));
        Input.source = keys;
        var core = SceneLoadingFixture.GameCore(withCat: false);
        SceneLoadingFixture.Load(core.Loader, SCENE_INDEX_DEFINES.MENU);
        // Set after the menu has loaded, to a value unlike the credits' 30, so a later 144 can
        // only mean that it was restored.
        Application.targetFrameRate = 144;
        return core;
    }

    static RootUIController Shell() => EngineObject.FindFirstObjectByType<RootUIController>()!;

    /// <summary>
    /// Counts by name rather than asking whether one is loaded, so a double load shows up as 2.
    /// </summary>
    static int CreditsLoaded() => SceneManager.LoadedScenes.Count(s => s.name == "Credits");

    static void OpenAbout(RootUIController shell)
    {
        shell.AboutButton();
        // Waiting for the state alone is not enough: the transition must be over too before a test
        // presses anything.
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning && shell.mainMenuState == RootUIController.MenuState.About));
    }

    [Fact]
    public void The_about_page_credits_button_rolls_the_credits_once_and_escape_ends_them_back_on_the_about_page_at_the_old_frame_rate()
    {
        Build(Content("Credits"));
        var shell = Shell();
        OpenAbout(shell);
        var about = EngineObject.FindFirstObjectByType<AboutUI>()!;
        about.creditsButton!.onClick.Invoke();
        about.creditsButton.onClick.Invoke();   // a second press loads nothing more
        Assert.Equal(RootUIController.MenuState.Credits, shell.mainMenuState);
        Assert.True(SceneLoadingFixture.StepUntil(() => CreditsLoaded() == 1));
        // A second load started by the extra press would have finished or shown itself within
        // these frames.
        Frame(30);
        Assert.Equal(1, CreditsLoaded());
        Assert.Equal(30, Application.targetFrameRate);

        keys.KeyTap(KeyCode.Escape);
        Assert.True(SceneLoadingFixture.StepUntil(() => CreditsLoaded() == 0));
        Frame(5);
        Assert.Equal(RootUIController.MenuState.About, shell.mainMenuState);
        Assert.Equal(144, Application.targetFrameRate);
        Assert.True(about.isActiveAndEnabled);
    }

    [Fact]
    public void A_roll_that_ends_by_itself_fades_out_unloads_and_gives_back_the_frame_rate_and_the_about_page()
    {
        // The short roll points both the landscape and portrait team at the same object, so it
        // works in either orientation, and at 0.2 seconds it ends without a key press.
        Build(ShortRoll);
        var shell = Shell();
        OpenAbout(shell);
        EngineObject.FindFirstObjectByType<AboutUI>()!.creditsButton!.onClick.Invoke();
        Assert.True(SceneLoadingFixture.StepUntil(() => CreditsLoaded() == 1));
        // The black group is fetched while the scene is loaded, as it goes away with the credits.
        var black = EngineObject.FindFirstObjectByType<UICredits>()!._black!;
        Assert.True(SceneLoadingFixture.StepUntil(() => black.alpha >= 1f));
        // At full black the rate is still 30; it comes back only as the credits close.
        Assert.Equal(30, Application.targetFrameRate);
        Assert.True(SceneLoadingFixture.StepUntil(() => CreditsLoaded() == 0, 10f));
        Assert.Equal(144, Application.targetFrameRate);
        Assert.Equal(RootUIController.MenuState.About, shell.mainMenuState);
    }

    [Fact]
    public void Escape_on_a_link_page_returns_to_the_about_page_and_a_second_escape_to_the_main_buttons()
    {
        Build(ShortRoll);
        var shell = Shell();
        OpenAbout(shell);
        var about = EngineObject.FindFirstObjectByType<AboutUI>()!;
        about.VexhallSocials();
        // Switching pages takes time, so the test steps past the change before it looks at which
        // content is active.
        Frame(70);
        Assert.Equal(RootUIController.MenuState.SubAbout, shell.mainMenuState);
        Assert.True(about.VexhallContent!.gameObject.activeSelf);
        Assert.False(about.rootContent!.gameObject.activeSelf);

        // Each Escape goes up one level only: from the link page to the about page, then to the
        // main buttons.
        keys.KeyTap(KeyCode.Escape);
        Frame(70);
        Assert.Equal(RootUIController.MenuState.About, shell.mainMenuState);
        Assert.True(about.rootContent.gameObject.activeSelf);
        Assert.False(about.VexhallContent.gameObject.activeSelf);

        keys.KeyTap(KeyCode.Escape);
        Assert.True(SceneLoadingFixture.StepUntil(() => !shell.transitioning && shell.mainMenuState == RootUIController.MenuState.Menu));
        Assert.Equal(5, shell.current);
    }
}
