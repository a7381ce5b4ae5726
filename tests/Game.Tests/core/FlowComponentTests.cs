/*
 * Tests scene-flow pieces by stepping frames by hand and reading the state they leave: a timed
 * event, a scene root that lets its children go, a platform switch, the deletion of saved data and
 * the full reset to the menu. The first class works on bare objects or the shared game core.
 * FullResetTests boots through the scene chain instead, running the load-time hooks before its
 * first scene load.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;
using Ostrevane.UI;

namespace Game.Tests;

public class FlowComponentTests : GameTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(200)]   // menus and earlier levels played first, loaded beside the kept scenes
    public void The_long_wait_raises_its_event_once_just_after_its_minutes_in_the_level(float secondsBefore)
    {
        // A frame is 0.1 s, so the second row spends 2000 frames before the component exists. A
        // wait counted from engine start would stand at 799 s by the first check and would already
        // have raised the event.
        EngineRuntime.StepFrames((int)(secondsBefore * 10), 0.1f);
        var egg = new GameObject("Egg").AddComponent<TenMinuteWaitEasterEgg>();
        int raised = 0;
        egg.easterEggEvent.AddListener(() => raised++);
        EngineRuntime.StepFrames(5990, 0.1f);
        Assert.Equal(0, raised);
        // 5990 frames make 599 s and 30 more make 602 s, so the event has to fall between the two;
        // the 100 s after that catch a repeat.
        EngineRuntime.StepFrames(30, 0.1f);
        Assert.Equal(1, raised);
        EngineRuntime.StepFrames(1000, 0.1f);
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_root_makes_its_children_roots_after_five_frames_and_goes_unless_told_to_stay(bool autoDestroy)
    {
        var root = new GameObject("Root");
        var sceneRoot = root.AddComponent<SceneRoot>();
        sceneRoot.autoDestroy = autoDestroy;
        var children = new[] { "A", "B" }.Select(n => new GameObject(n)).ToArray();
        foreach (var c in children) c.transform.SetParent(root.transform, false);
        Frame(4);
        Assert.All(children, c => Assert.Same(root.transform, c.transform.parent));
        // Seven frames in all, two past the fifth, so the check does not hang on the exact frame
        // of the release.
        Frame(3);
        Assert.All(children, c => Assert.Null(c.transform.parent));
        Assert.Equal(!autoDestroy, (bool)root);
        if (!autoDestroy) Assert.Equal(0, root.transform.childCount);
    }

    [Theory]
    [InlineData(false, true, false, false)]   // no platform listed: always the unsupported state
    [InlineData(false, false, true, true)]
    [InlineData(true, true, false, true)]     // the running platform listed
    public void A_platform_switch_sets_its_target_by_whether_the_platform_is_listed(bool listed, bool ifSupported, bool ifUnsupported, bool expected)
    {
        var target = new GameObject("Target");
        // Starts in the opposite state, so a switch that does nothing fails the test.
        target.SetActive(!expected);
        var host = new GameObject("Host");
        // Kept inactive while the fields are filled, so that the component first acts on
        // activation, with its settings complete.
        host.SetActive(false);
        var s = host.AddComponent<SetGameObjectStateOnPlatform>();
        s.target = target;
        s.enableIfInSupported = ifSupported;
        s.enableIdUnsupported = ifUnsupported;
        if (listed) s.supportedPlatforms.Add(Application.platform);
        host.SetActive(true);
        Assert.Equal(expected, target.activeSelf);
    }

    [Fact]
    public void Deleting_all_data_removes_the_files_quits_and_writes_nothing_back_at_the_quit()
    {
        var core = Fixture.GameCore();
        // Waits until a save service exists and no save routine runs, so nothing from start-up is
        // still in flight when the records are written and then deleted.
        Assert.True(WaitFor(() => core.Game.saveService is not null && Routines.Count(SaveServiceBase.SaveSystemTag) == 0));
        core.Game.SaveRecordsNow();
        var saves = Path.Combine(DataDir, "SAVES");
        Assert.NotEmpty(Directory.GetFiles(saves));

        new GameObject("Menu").AddComponent<MainMenu>().ResetAllData();
        Assert.True(WaitFor(() => Application.QuitRequested));
        Assert.Empty(Directory.GetFiles(saves));
        // Both ways of saving are tried after the deletion, and the five frames give a queued
        // write time to reach the disk.
        core.Game.SaveRecordsNow();   // what the window's close does
        core.Game.SaveGameData();
        Frame(5);
        Assert.Empty(Directory.GetFiles(saves));
    }
}

public class FullResetTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float seconds = 30f) => SceneLoadingFixture.StepUntil(condition, seconds);

    static void BootToMenu()
    {
        SceneManager.LoadSceneAsync(SCENE_INDEX_DEFINES.PRESPLASH);
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }));
    }

    [Fact]
    public void Back_to_the_menu_through_the_full_reset_boots_again_with_one_cat_one_viewer_and_the_records_loaded_at_the_next_sign_in()
    {
        GameBoot.RunLoadTimeHooks();
        BootToMenu();
        AccountManager.Current.SignIn();
        // The 7 has to be set after this load, which would otherwise put the stored record over
        // it.
        Assert.True(StepUntil(() => Logged.Contains("Loaded Game Data")));
        GameManager.Instance!.GameSaveData.PreviouslyPlayedLevel = 7;
        GameManager.Instance.SaveRecordsNow();

        new GameObject("Quit").AddComponent<ReturnToMenu>().GoToMenu();
        Assert.True(StepUntil(() => SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.PRESPLASH).isLoaded || SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.SPLASH).isLoaded));
        Assert.Null(AccountManager.Current.CurrentUser);
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false, SpawnedPlayer: true }));

        Assert.Single(EngineObject.FindObjectsByType<Player>(FindObjectsInactive.Include));
        Assert.True(EngineObject.FindObjectsByType<Corvella.Collectable.CollectableViewer>(FindObjectsInactive.Include).Length <= 1);
        AccountManager.Current.SignIn();
        // The user was signed out on the way, so a 7 here has come back from the saved record.
        Assert.True(StepUntil(() => GameManager.Instance is { GameSaveData.PreviouslyPlayedLevel: 7 }));
    }
}
