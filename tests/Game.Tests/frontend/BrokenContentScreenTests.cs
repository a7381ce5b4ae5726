/*
 * Boots the game from a copy of its content in which one file is damaged or missing. Each case
 * runs the load-time hooks, loads the first scene and steps frames until the error screen shows.
 * The tests then check which file is named, that the exit code is set without a quit request, and
 * that the screen lies above the other canvases. The content root is shared static state, so it is
 * pointed at the copy before the boot starts.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The game's own content with one file the boot needs broken: the game names it on screen and stops there.</summary>
public class BrokenContentScreenTests : GameTest
{
    /// <summary>
    /// The text stops inside an open object, so it cannot be parsed as JSON.
    /// </summary>
    const string Truncated = """{ "objects": [ { "name": "Half" """;
    // the boot scenes without "GameController"
    const string ListWithoutManagers = """
        { "scenes": [ { "name": "PreSplash", "path": "Scenes/PreSplash.scene.json", "buildIndex": 0 },
                      { "name": "Splash", "path": "Scenes/Splash.scene.json", "buildIndex": 1 },
                      { "name": "Main_Menu", "path": "Scenes/Main_Menu.scene.json", "buildIndex": 2 },
                      { "name": "Act_0_Level_1_Tutorial", "path": "Scenes/Act_0_Level_1_Tutorial.scene.json", "buildIndex": 3 } ] }
        """;

    /// <summary>A copy of the game's content with <paramref name="file"/> replaced (null: removed).</summary>
    void UseContentWith(string file, string? json)
    {
        // The copy must be made while Content.Root still names the source. Call this once per
        // test: File.Copy throws when the target file already exists.
        var root = Path.Combine(DataDir, "content");
        Copy(Content.Root, root);
        var target = Path.Combine(root, file);
        if (json is null) File.Delete(target);
        else File.WriteAllText(target, json);
        Content.Root = root;
        Content.Strict = false;
        EngineRuntime.Reset();
        Application.persistentDataPath = DataDir;
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// The file named is not always the one that fails to load: a scene list that parses but lacks
    /// GameController puts the blame on BuildSettings.json, since the scene file itself is intact.
    /// </summary>
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        // the file broken, its new text (null: gone), the file named on screen
        { "BuildSettings.json", """{ "scenes": 5 }""", "BuildSettings.json" },
        { "BuildSettings.json", "[]", "BuildSettings.json" },
        { "BuildSettings.json", null, "BuildSettings.json" },
        { "BuildSettings.json", ListWithoutManagers, "BuildSettings.json" },
        { "Scenes/PreSplash.scene.json", "[]", "Scenes/PreSplash.scene.json" },
        { "Scenes/Splash.scene.json", null, "Scenes/Splash.scene.json" },
        { "Scenes/GameController.scene.json", Truncated, "Scenes/GameController.scene.json" },
        { "Scenes/Main_Menu.scene.json", Truncated, "Scenes/Main_Menu.scene.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_the_boot_needs_is_named_on_screen_and_the_run_ends_with_an_error_code(string file, string? json, string named)
    {
        UseContentWith(file, json);
        int loads = 0;
        // Subscribed before the boot, so that the count includes the first scene.
        SceneManager.sceneLoaded += (_, _) => loads++;
        GameBoot.RunLoadTimeHooks();

        GameBoot.LoadFirstScene();

        Assert.True(SceneLoadingFixture.StepUntil(() => BrokenContentScreen.Showing, 30f), "nothing was shown");
        Assert.Equal([named], BrokenContentScreen.Files);
        Assert.Contains(named, BrokenContentScreen.DetailsText);
        Assert.Equal(BrokenContentScreen.ExitCode, Application.ExitCode);
        Assert.False(Application.QuitRequested); // the window stays until the player closes it
        // and nothing goes on loading behind the screen
        int seen = loads;
        // The condition is never true, so this simply runs frames until the limit, giving a stray
        // load time to raise the count. The result is ignored on purpose.
        SceneLoadingFixture.StepUntil(() => false, 20f);
        Assert.Equal(seen, loads);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_screen_is_drawn_over_everything_and_takes_the_pointer()
    {
        UseContentWith("Scenes/GameController.scene.json", Truncated);
        GameBoot.RunLoadTimeHooks();
        GameBoot.LoadFirstScene();
        Assert.True(SceneLoadingFixture.StepUntil(() => BrokenContentScreen.Showing, 30f));

        var canvases = EngineObject.FindObjectsByType<Mindpaw.Engine.UI.Canvas>();
        var screen = canvases.Single(c => c.name == "BrokenContentScreen");
        // The comparison is strict, because a canvas with an equal order might still be drawn on
        // top.
        Assert.All(canvases.Where(c => c != screen), c => Assert.True(c.sortingOrder < screen.sortingOrder));
        Assert.NotNull(screen.GetComponent<Mindpaw.Engine.UI.GraphicRaycaster>());
        Assert.True(screen.GetComponentInChildren<Mindpaw.Engine.UI.Image>()!.raycastTarget);
    }
}
