using Ostrevane.UI;

namespace Ostrevane;

// Act transitions through the act title card, and the held background load (preload) they and act 5 use.
public partial class SceneController
{
    const string ChapterScene = "ChapterStartScenes";

    [NonSerialized] SceneOperation? preloadOperation;
    [NonSerialized] public int preloadIDX = -1;
    [NonSerialized] bool preloading;
    [NonSerialized] bool preloadComplete;
    /// <summary>The held preload lets the current level play on meanwhile.</summary>
    [NonSerialized] bool preloadKeepsGameplay;
    /// <summary>Raised when a held preload is ready to activate.</summary>
    public EngineEvent onPreloadComplete = new();
    /// <summary>The act title card while an act transition runs.</summary>
    [NonSerialized] public ChaperInformationUI? chapterInformationUI;
    /// <summary>Values carried across a seamless scene switch.</summary>
    [NonSerialized] public readonly Dictionary<string, string> DataToPreserveFromScene = new();
    /// <summary>An act-5 cancel followed by a load is running.</summary>
    [NonSerialized] public bool cacnelToMenuFrom5_1;

    public bool PreLoading => preloading;
    public bool PreloadComplete => preloadComplete;

    /// <summary>
    /// The current level plays on over a held preload that keeps the gameplay (the first half of act 5's first
    /// level): <c>loading</c> is set all the while, yet nothing covers the level.
    /// </summary>
    public bool PlayingOverPreload => preloading && preloadKeepsGameplay && !cacnelToMenuFrom5_1;

    /// <summary>A load, preload or act transition holds the game: <c>loading</c>, unless the level plays on over its preload.</summary>
    public bool LoadingOverPlay => loading && !PlayingOverPreload;

    /// <summary>
    /// Moves into an act through its title card: <paramref name="overrideChapterID"/>, or for -1 the act after the
    /// current scene's. Ignored during a load; an act whose first level the build does not hold goes to the menu.
    /// </summary>
    public void LoadNextChapter(int overrideChapterID)
    {
        if (loading)
        {
            Log.Warning("SceneController: an act transition was asked for during a load; ignored");
            return;
        }
        int act = overrideChapterID >= 0 ? overrideChapterID : NextAct(SceneManager.GetScenePathByBuildIndex(CurrentScene));
        int first = ActFirstScene(act);
        if (first < 0 || SceneManager.GetScenePathByBuildIndex(first) is null)
        {
            Log.Error($"SceneController: act {act}'s first level (build index {first}) is not in the build; going to the menu");
            LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
            return;
        }
        if (SceneManager.GetBuildIndexByName(ChapterScene) < 0)
        {
            Log.Error($"SceneController: no \"{ChapterScene}\" scene in the build; act {act} starts without its card");
            LoadSceneAsync(first);
            return;
        }
        loading = true;
        StartRoutine(ActTransition(act));
    }

    /// <summary>The act after the one a scene path names ("Act_3_Level_5" gives 4); 1 for a path naming no act.</summary>
    public static int NextAct(string? scenePath)
    {
        var name = Path.GetFileName(scenePath ?? "").Replace("Act_", "");
        int cut = name.IndexOf("_Level", StringComparison.Ordinal);
        return cut > 0 && int.TryParse(name[..cut], NumberStyles.Integer, CultureInfo.InvariantCulture, out int act) ? act + 1 : 1;
    }

    IEnumerator ActTransition(int act)
    {
        loading = true;
        var cardScene = SceneManager.LoadSceneAsync(ChapterScene, LoadSceneMode.Additive);
        while (!cardScene.isDone) yield return null;
        chapterInformationUI = FindFirstObjectByType<ChaperInformationUI>(FindObjectsInactive.Include);
        if (cardScene.error is not null || chapterInformationUI is null)
        {
            Log.Error($"SceneController: the act card could not be shown ({cardScene.error ?? "no ChaperInformationUI"}); act {act} starts without it");
            loading = false;
            LoadSceneAsync(ActFirstScene(act));
            yield break;
        }

        GameManager.Instance?.StopTurnForLoad();
        GameManager.Instance?.LockGameControls(true, true);
        Routines.Kill("Gameplay");
        StopCutScenesOf(CurrentScene);
        onSceneLoadRequested.Invoke();
        SetProgress(0f);

        chapterInformationUI.ShowInformationForChapter(act);
        loadTime = Time.realtimeSinceStartupAsDouble;
        while (chapterInformationUI.Alive() && chapterInformationUI.Fading) yield return null;
        if (player.Alive())
        {
            player.gridPreview.OrNull()?.DestroyPath();
            player.gameObject.SetActive(false);
        }

        yield return UnloadCurrentLevel(0.5f);
        onLevelUnlaoded.Invoke();
        SetProgress(0.5f);

        while (Time.realtimeSinceStartupAsDouble - loadTime < MinimumLoadSeconds) yield return null;
        if (!chapterInformationUI.Alive())
        {
            CancelActTransitionToMenu();
            yield break;
        }
        chapterInformationUI.BeginLoadOnNextScene(act);
    }

    /// <summary>An act transition that cannot go on: the card goes and the menu loads.</summary>
    public void CancelActTransitionToMenu()
    {
        Log.Error("SceneController: the act transition cannot go on; going to the menu");
        if (SceneManager.GetSceneByName(ChapterScene).isLoaded) SceneManager.UnloadSceneAsync(ChapterScene);
        chapterInformationUI = null;
        loading = false;
        LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
    }

    /// <summary>
    /// Loads <paramref name="buildIDX"/> in the background, held before activation. Unless
    /// <paramref name="preserveGamePlay"/> the controls lock and the level-name card is brought in; a preload that
    /// keeps the gameplay (the level goes on meanwhile) touches neither. False, logged, for an index without a scene.
    /// </summary>
    public bool PreloadScene(int buildIDX, bool preserveGamePlay)
    {
        if (SceneManager.GetScenePathByBuildIndex(buildIDX) is null)
        {
            Log.Error($"SceneController: build index {buildIDX} holds no scene; nothing is preloaded");
            return false;
        }
        if (preloading)
        {
            Log.Warning($"SceneController: build index {preloadIDX} is preloaded already; {buildIDX} is not");
            return false;
        }
        preloadComplete = false;
        loading = true;
        preloading = true;
        preloadIDX = buildIDX;
        preloadKeepsGameplay = preserveGamePlay;
        StartRoutine(Preload(buildIDX, preserveGamePlay));
        return true;
    }

    IEnumerator Preload(int buildIDX, bool preserveGamePlay)
    {
        yield return null;
        while (!coreScenesLoaded) yield return null;
        if (!preserveGamePlay)
        {
            GameManager.Instance?.LockGameControls(true, true);
            player.OrNull()?.gridPreview.OrNull()?.DestroyPath();
            if (LevelIntro.Instance is null && buildIDX >= SCENE_INDEX_DEFINES.TUTORIAL && buildIDX <= SCENE_INDEX_DEFINES.EPILOGUE
                && SceneManager.GetBuildIndexByName(LevelIntroScene) >= 0)
            {
                var intro = SceneManager.LoadSceneAsync(LevelIntroScene, LoadSceneMode.Additive);
                while (!intro.isDone) yield return null;
            }
        }
        var op = SceneManager.LoadSceneAsync(buildIDX, LoadSceneMode.Additive);
        op.allowSceneActivation = false;
        preloadOperation = op;
        while (!op.isDone && op.progress < 0.9f) yield return null;
        preloadComplete = true;
        onPreloadComplete.Invoke();
    }

    /// <summary>Switches to the held preload: cover in (with <paramref name="useFade"/>), activation, optionally the old level out, then the completion.</summary>
    public void ActivatePreloadedScene(Color fadeColor, bool unloadPreviousGameplayScene, bool respawnPlayer, Action? onActivationComplete, bool useFade) =>
        StartRoutine(Activate(fadeColor, unloadPreviousGameplayScene, respawnPlayer, onActivationComplete, useFade));

    IEnumerator Activate(Color fadeColor, bool unloadPrevious, bool respawnPlayer, Action? onActivationComplete, bool useFade)
    {
        preloadKeepsGameplay = false;
        if (useFade)
        {
            FadeIn(fadeColor, White);
            while (fading) yield return null;
        }
        var op = preloadOperation;
        if (op is null) Log.Error("SceneController: no preload is held; nothing to activate");
        else op.allowSceneActivation = true;
        yield return null;
        while (op is { isDone: false }) yield return null;
        if (op?.error is { } error)
        {
            Log.Error($"SceneController: build index {preloadIDX} could not be loaded ({error}); going to the menu");
            failedLoads[preloadIDX] = error;
            preloadOperation = null;
            preloading = false;
            preloadComplete = false;
            yield return LoadRoutine(SCENE_INDEX_DEFINES.MENU);
            yield break;
        }
        if (!attempts.TryGetValue(preloadIDX, out int n)) attempts[preloadIDX] = 0;
        else attempts[preloadIDX] = currentScene == preloadIDX ? n + 1 : 0;

        if (unloadPrevious)
        {
            Log.Info("Unloading previous game-play scene");
            Routines.Kill("Gameplay");
            if (SceneManager.UnloadSceneAsync(CurrentScene) is { } unload)
                while (!unload.isDone)
                {
                    SetProgress(0.25f * Mathx.Clamp01(unload.progress / 0.9f));
                    yield return null;
                }
            Log.Info("Unload complete");
        }
        preloadOperation = null;
        preloading = false;
        StartRoutine(CompleteLoad(preloadIDX, respawnPlayer, useFade, onActivationComplete));
    }

    /// <summary>Unloads the act card's scene once the level it preloaded is the active one.</summary>
    public void UnloadChapterInformation() => StartRoutine(UnloadCard());

    IEnumerator UnloadCard()
    {
        while (preloading || (preloadIDX >= 0 && !SceneManager.GetSceneByBuildIndex(preloadIDX).isLoaded && loading)) yield return null;
        chapterInformationUI = null;
        if (!SceneManager.GetSceneByName(ChapterScene).isLoaded) yield break;
        var unload = SceneManager.UnloadSceneAsync(ChapterScene);
        while (unload is { isDone: false }) yield return null;
        Resources.UnloadUnusedAssets();
    }
}
