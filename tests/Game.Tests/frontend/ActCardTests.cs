/*
 * Covers the step from one act to the next: splitting the title, choosing the act, showing the
 * card, and loading the level behind it. The two theories check pure functions, while the facts
 * and the card theory run the scene loader on small scene sets written to the data folder. These
 * tests step frames until a state is reached, because loads and fades take many frames. Build
 * indices in the scene sets decide where each act leads, so they must agree with the expected
 * numbers.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests.frontend;

public class ActCardTests : GameTest
{
    /// <summary>
    /// The split needs a colon followed by a space: "Act 7:Power" has only the colon and stays
    /// whole, with an empty name.
    /// </summary>
    [Theory]
    [InlineData("Act 2: On Patrol", "Act 2", "On Patrol")]
    [InlineData("Akt 5: Geist über Materie", "Akt 5", "Geist über Materie")]
    [InlineData("DEFAULT", "DEFAULT", "")]        // the table not ready or the key missing: the whole text shows
    [InlineData("Act 7:Power", "Act 7:Power", "")]
    public void An_act_title_splits_into_number_and_name_at_its_colon(string title, string number, string name) =>
        Assert.Equal((number, name), Ostrevane.UI.ChapterInformation.SplitTitle(title));

    /// <summary>
    /// The number after "Act_" plus one is the result, so Act_3 gives 4 and Act_0 gives 1. A path
    /// without an act, or null, falls back to 1.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Act_3_Level_5_Press_In_Order.scene.json", 4)]
    [InlineData("Scenes/Act_0_Level_1_Tutorial.scene.json", 1)]
    [InlineData("Scenes/Main_Menu.scene.json", 1)]
    [InlineData(null, 1)]
    public void The_next_act_follows_the_act_a_scene_names(string? path, int act) => Assert.Equal(act, SceneController.NextAct(path));

    string CardScene => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "ChapterStartScenes.scene.json"));

    /// <summary>The menu, act 1's last level, act 2's first, the act card; act 3 is not built.</summary>
    SceneLoadingFixture.Core Build()
    {
        SceneLoadingFixture.UseScenes(DataDir, (2, "Main_Menu", SceneLoadingFixture.Empty), (10, "Act_1_Level_7_Last", SceneLoadingFixture.Level),
            (11, "Act_2_Level_1_First", SceneLoadingFixture.Level), (83, "ChapterStartScenes", CardScene));
        return SceneLoadingFixture.GameCore(withCat: false);
    }

    /// <summary>
    /// Inactive views are searched too and then filtered out, and Single throws unless exactly one
    /// view is showing, so two cards at once would fail here.
    /// </summary>
    static Text ShownNumber() => EngineObject.FindObjectsByType<Ostrevane.UI.ChapterInformation>(FindObjectsInactive.Include)
        .Single(v => v.gameObject.activeInHierarchy).actNumberText!;

    /// <summary>
    /// From the menu the act is given outright. From scene 10, -1 makes the loader read "Act_1"
    /// from the scene's name and go on to act 2, whose first level has index 11, so both rows end
    /// in the same place.
    /// </summary>
    [Theory]
    [InlineData(SCENE_INDEX_DEFINES.MENU, 2)]   // skip tutorial from the menu: the menu goes under the card
    [InlineData(10, -1)]                        // the end of act 1: the act after the scene's own
    public void The_card_shows_the_act_holds_at_least_three_then_five_seconds_and_hands_over_to_its_first_level(int from, int chapter)
    {
        var core = Build();
        SceneLoadingFixture.Load(core.Loader, from);
        core.Loader.LoadNextChapter(chapter);
        core.Loader.LoadNextChapter(1);   // a second request (a double click) changes nothing
        // The clock starts right after the request, so the measured time covers fades and loading
        // as well as the two holds; 3 + 5 gives the lower bound of 8 seconds.
        double start = Time.realtimeSinceStartupAsDouble;
        Assert.True(SceneLoadingFixture.StepUntil(() => core.Loader.chapterInformationUI is { Fading: false } ui && ui.uiRoot!.activeSelf));
        // no text table here: the whole default shows on the number line
        Assert.Equal("DEFAULT", ShownNumber().text);
        // The scene left behind must unload while the card is still up, before the new level is
        // waited for.
        Assert.True(SceneLoadingFixture.StepUntil(() => !SceneManager.GetSceneByBuildIndex(from).isLoaded));

        Assert.True(SceneLoadingFixture.StepUntil(() => SceneManager.GetSceneByBuildIndex(11).isLoaded && !core.Loader.Loading, 30f));
        double shown = Time.realtimeSinceStartupAsDouble - start;
        Assert.True(shown >= 8f, $"the card went after {shown:F1} s");
        Assert.Equal(11, core.Loader.CurrentScene);
        Assert.Equal(11, SceneManager.GetActiveScene().buildIndex);
        // Once the level is in, the card scene must be gone and the transition fully clear, or it
        // would cover the level.
        Assert.False(SceneManager.GetSceneByName("ChapterStartScenes").isLoaded);
        Assert.False(core.Loader.PreLoading);
        Assert.Equal(0f, core.Loader.sceneTransition!.alpha);
    }

    [Fact]
    public void An_act_the_build_does_not_hold_goes_to_the_menu_and_a_preload_of_no_scene_is_refused()
    {
        var core = Build();
        SceneLoadingFixture.Load(core.Loader, 11);
        // Scene 11 belongs to act 2, so -1 asks for act 3. Its first level, index 17, is not in
        // the list Build writes, and the loader logs that and loads the menu instead.
        core.Loader.LoadNextChapter(-1);
        Assert.Contains(Logged, l => l.Contains("act 3's first level (build index 17) is not in the build"));
        Assert.True(SceneLoadingFixture.StepUntil(() => core.Loader is { Loading: false, CurrentScene: SCENE_INDEX_DEFINES.MENU }));

        Assert.False(core.Loader.PreloadScene(17, false));
        Assert.False(core.Loader.Loading);
        Assert.False(core.Loader.PreLoading);
    }

    [Fact]
    public void A_preload_holds_the_scene_until_activation_and_one_that_keeps_the_gameplay_brings_no_card_nor_locks()
    {
        SceneLoadingFixture.UseScenes(DataDir, (10, "Act_1_Level_7_Last", SceneLoadingFixture.Level), (11, "Act_2_Level_1_First", SceneLoadingFixture.Level),
            (82, "LevelIntro", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Scenes", "LevelIntro.scene.json"))));
        var core = SceneLoadingFixture.GameCore(withCat: false);
        SceneLoadingFixture.Load(core.Loader, 10);
        // Loading a level may bring the intro card with it. It is removed first, so that finding
        // it absent later proves the preload did not bring it.
        if (SceneManager.GetSceneByName("LevelIntro").isLoaded) SceneManager.UnloadSceneAsync("LevelIntro");
        Assert.True(SceneLoadingFixture.StepUntil(() => !SceneManager.GetSceneByName("LevelIntro").isLoaded));
        int ready = 0;
        core.Loader.onPreloadComplete.AddListener(() => ready++);
        Assert.True(core.Loader.PreloadScene(11, true));
        Assert.True(SceneLoadingFixture.StepUntil(() => core.Loader.PreloadComplete));
        // Ten more frames give a second completion event or an early activation time to show up.
        Frame(10);
        Assert.Equal(1, ready);
        Assert.False(SceneManager.GetSceneByBuildIndex(11).isLoaded);
        Assert.False(SceneManager.GetSceneByName("LevelIntro").isLoaded);
        Assert.False(core.Hand.Locked);
        // A held preload still counts as loading, although the level is not active yet and the
        // hand is not locked.
        Assert.True(core.Loader.Loading);

        core.Loader.ActivatePreloadedScene(new Color(1f, 1f, 1f, 1f), true, false, null, true);
        Assert.True(SceneLoadingFixture.StepUntil(() => !core.Loader.Loading));
        Assert.True(SceneManager.GetSceneByBuildIndex(11).isLoaded);
        Assert.False(SceneManager.GetSceneByBuildIndex(10).isLoaded);
        Assert.Equal(11, core.Loader.CurrentScene);
        Assert.Equal(0, core.Loader.AttemptAtCurrentScene);
    }
}
