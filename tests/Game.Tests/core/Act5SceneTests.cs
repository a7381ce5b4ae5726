/*
 * Checks the scene loader's bookkeeping around act 5's first level with tiny stand-alone scenes
 * instead of the game's own. InFirstHalf plays scene 30 while 31 is held preloaded, and from then
 * on records the build index of each scene that comes in. The tests then quit or restart, step
 * until the loader settles, and compare that record with the expected order.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class Act5SceneTests : GameTest
{
    /// <summary>
    /// The restart scene holds one object, whose PlayGameDemo moves the game on when idle; without
    /// it a restart would stop here.
    /// </summary>
    const string Restart = """{ "objects": [ { "name": "Restart", "components": [ { "$type": "PlayGameDemo", "playWhenIdle": true } ] } ] }""";

    readonly List<int> loaded = new();

    /// <summary>The menu, the restart scene and both halves of act 5's first level, with 30 played and 31 held preloaded.</summary>
    SceneLoadingFixture.Core InFirstHalf()
    {
        SceneLoadingFixture.UseScenes(DataDir, (2, "Main_Menu", SceneLoadingFixture.Empty), (29, "Act_5_Level_1_Airlock_2_Restart", Restart),
            (30, "Act_5_Level_1_Airlock_1_2", SceneLoadingFixture.Level), (31, "Act_5_Level_1_Airlock_2_2", SceneLoadingFixture.Level));
        var core = SceneLoadingFixture.GameCore(withCat: false);
        SceneLoadingFixture.Load(core.Loader, 30);
        Assert.True(core.Loader.PreloadScene(31, true));
        Assert.True(SceneLoadingFixture.StepUntil(() => core.Loader.PreloadComplete));
        // Subscribed only after 30 is in and 31 is held, so neither is recorded yet. A later 31 in
        // the list means the held scene was activated.
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.buildIndex);
        return core;
    }

    [Fact]
    public void Quitting_the_first_half_with_the_second_held_activates_and_drops_it_and_loads_the_menu_once()
    {
        var core = InFirstHalf();
        Assert.True(core.Loader.Loading);
        core.Loader.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
        core.Loader.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);   // a second quit while the first runs
        // Both flags must clear: the cancel flag covers the held scene's activation and removal,
        // which come before the menu.
        Assert.True(SceneLoadingFixture.StepUntil(() => !core.Loader.Loading && !core.Loader.cacnelToMenuFrom5_1));
        Assert.Equal([31, SCENE_INDEX_DEFINES.MENU], loaded);
        Assert.Equal(SCENE_INDEX_DEFINES.MENU, core.Loader.CurrentScene);
        foreach (int half in new[] { 30, 31 }) Assert.False(SceneManager.GetSceneByBuildIndex(half).isLoaded);
        Assert.False(core.Loader.PreLoading);
        Assert.False(core.Loader.PreloadComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restart_in_either_half_starts_the_level_again_through_the_restart_scene(bool inSecondHalf)
    {
        var core = InFirstHalf();
        if (inSecondHalf)
        {
            core.Loader.ActivatePreloadedScene(new Color(1f, 1f, 1f, 1f), true, false, null, true);
            Assert.True(SceneLoadingFixture.StepUntil(() => !core.Loader.Loading && core.Loader.CurrentScene == 31));
            // The switch itself activated 31, so the record is emptied to show only what the
            // restart loads.
            loaded.Clear();
        }
        core.Game.ResetLevel();
        Assert.True(SceneLoadingFixture.StepUntil(() => core.Loader is { Loading: false, CurrentScene: 30 }, 40f));
        // From the first half the held 31 has to come in before it can go, giving 31, 29, 30. From
        // the second half nothing is held, so the path is 29, 30.
        Assert.Equal(inSecondHalf ? [29, 30] : [31, 29, 30], loaded);
        Assert.False(SceneManager.GetSceneByBuildIndex(31).isLoaded);
        Assert.False(SceneManager.GetSceneByBuildIndex(29).isLoaded);
        Assert.False(core.Loader.cacnelToMenuFrom5_1);
    }
}
