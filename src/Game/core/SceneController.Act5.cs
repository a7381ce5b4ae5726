using Mindpaw.Engine.Audio;

namespace Ostrevane;

// Leaving and restarting the first level of act 5, whose first half (30) holds its second (31) preloaded, and the
// full reset that reboots the game.
public partial class SceneController
{
    /// <summary>Leaves build index 30: the held preload is activated and unloaded, then <paramref name="target"/> loads, once.</summary>
    void LeaveAct5Level1(int target)
    {
        if (cacnelToMenuFrom5_1) return;
        cacnelToMenuFrom5_1 = true;
        StartRoutine(CancelAct5(target));
    }

    IEnumerator CancelAct5(int target)
    {
        yield return DropHeldPreload();
        loading = true;
        yield return LoadRoutine(target);
        while (loading) yield return null;
        cacnelToMenuFrom5_1 = false;
    }

    /// <summary>The level reset inside 30 and 31: the level starts again from build index 29.</summary>
    public void ResetAct5Level1()
    {
        // refused before the cover goes up: nothing would take it down again
        if (SceneManager.GetScenePathByBuildIndex(SCENE_INDEX_DEFINES.ACT_5_1_RESTART) is null)
        {
            Log.Error($"SceneController: build index {SCENE_INDEX_DEFINES.ACT_5_1_RESTART} holds no scene; the level reset is refused");
            return;
        }
        StartRoutine(ResetAct5());
    }

    IEnumerator ResetAct5()
    {
        bool held = preloading;
        if (held)
        {
            cacnelToMenuFrom5_1 = true;
            yield return DropHeldPreload();
            loading = true;
            yield return LoadRoutine(SCENE_INDEX_DEFINES.ACT_5_1_RESTART);
            while (loading) yield return null;
            cacnelToMenuFrom5_1 = false;
            yield break;
        }
        FadeIn(Black, White);
        SetProgress(0f);
        while (fading) yield return null;
        LoadSceneAsync(SCENE_INDEX_DEFINES.ACT_5_1_RESTART);
    }

    /// <summary>
    /// Covers the screen and lets a held preload go: it cannot be dropped unactivated, so it is activated and its scene
    /// unloaded once it is in. The flag <c>loading</c> is left to the load that follows.
    /// </summary>
    IEnumerator DropHeldPreload()
    {
        FadeIn(Black, White);
        SetProgress(0f);
        while (fading) yield return null;
        if (preloadOperation is not { } op) yield break;
        int held = preloadIDX;
        preloadKeepsGameplay = false;
        op.allowSceneActivation = true;
        preloading = false;
        while (!op.isDone) yield return null;
        preloadOperation = null;
        preloadComplete = false;
        if (SceneManager.GetSceneByBuildIndex(held).isLoaded && SceneManager.UnloadSceneAsync(held) is { } unload)
            while (!unload.isDone) yield return null;
    }

    /// <summary>Restarts the game from build index 0 with nothing kept: no cat, no viewer, nobody signed in.</summary>
    public void ResetAndReload() => Routines.Run(FullReset());

    IEnumerator FullReset()
    {
        int current = CurrentScene;
        if (player.Alive())
        {
            if (player.gridPreview.Alive()) Destroy(player.gridPreview.gameObject);
            Destroy(player.gameObject);
        }
        if (current > SCENE_INDEX_DEFINES.SPLASH && SceneManager.UnloadSceneAsync(current) is { } level)
            while (!level.isDone) yield return null;
        if (SceneManager.GetSceneByName("CollectableViewer").isLoaded && SceneManager.UnloadSceneAsync("CollectableViewer") is { } viewer)
            while (!viewer.isDone) yield return null;
        // the objects kept across loads would be made a second time by the boot
        foreach (var kept in FindObjectsByType<Transform>(FindObjectsInactive.Include).Where(t => t.parent is null && t.gameObject.scene.name == "DontDestroyOnLoad").ToList())
            Destroy(kept.gameObject);
        if (SceneManager.GetSceneByName("GameController").isLoaded && SceneManager.UnloadSceneAsync("GameController") is { } managers)
            while (!managers.isDone) yield return null;
        LocalizationManager.Instance?.Reset();
        // the next boot's managers load the records again on the next sign-in
        AccountManager.Current.SignOut();
        yield return null;
        GCController.Collect();
        SceneManager.LoadScene(SCENE_INDEX_DEFINES.PRESPLASH);
    }

    /// <summary>Wipes the save files (and quits).</summary>
    public void ResetAndWipe()
    {
        if (GameManager.Instance?.saveService is { } service) service.ResetData();
        else Log.Warning("SceneController: nobody is signed in; there are no save files to wipe");
    }
}
