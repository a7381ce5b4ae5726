using Corvella.Collectable;
using Ostrevane.SaveSystem;

namespace Ostrevane;

// Level start, completion and reset: the level's entry in the progress record, the statistics, the next scene.
public partial class GameManager
{
    const string ResetLevelSound = "event:/SFX/UI/InGame/UI_Game_ResetLevel";

    /// <summary>Real seconds since start-up when attempt 0 of the current level began (a monotonic clock).</summary>
    [NonSerialized] double levelEnteredAt;
    /// <summary>The statistics the last completion reported.</summary>
    [NonSerialized] internal AnalyticsManager.LevelStats? lastLevelStats;

    /// <summary>
    /// Level start, once the loader shows a loaded scene: the interface follows the scene, the attempt count
    /// goes into the level's entry, and world taps, the collectable viewer and pointer events come back.
    /// </summary>
    public void OnLoadingManagerFinished()
    {
        endingLevel = false;
        interactableTracker.OrNull()?.ResetTrackerForCurrentScene();
        var loader = SceneController.Instance;
        int sceneIdx = loader?.CurrentScene ?? -1;
        // act 5's restart stop only passes the reset on to the level: no controls over its black, no entry
        bool level = sceneIdx > SCENE_INDEX_DEFINES.MENU && sceneIdx != SCENE_INDEX_DEFINES.ACT_5_1_RESTART;
        if (level) ShowInGameUI(false);
        else HideInGameUI(false, false);

        if (level)
        {
            int attempts = loader?.AttemptAtCurrentScene ?? 0;
            if (attempts >= Settings.attemptsBeforeSolutionEnabled && LevelManager.Instance?.solution is { } solution && solution)
                solution.SetActive(true);
            if (attempts == 0)
            {
                currentStartTime = DateTime.Now.TimeOfDay;
                levelEnteredAt = Time.realtimeSinceStartupAsDouble;
                AnalyticsManager.ReportLevelStart(SceneName(sceneIdx), sceneIdx);
            }
            // before the stored record has arrived an update would be saved over it
            if (saveService is not null && _gameDataLoadAnswered && AccountManager.Current.CurrentUser is not null)
            {
                UpdateLevelEntry(l => l.buildIdx == sceneIdx, sceneIdx, entry =>
                {
                    entry.attempts = attempts;
                    entry.UnLocked = true;
                });
                saveService.SaveData(GameDataFile, GameSaveData, true);
            }
        }

        if (worldSpaceInteractionController is { } taps) taps.enabled = true;
        if (CollectableViewer.Instance is { } viewer) viewer.LockSystem = false;
        foreach (var cam in Camera.allCameras) cam.eventMask = ~cam.cullingMask.value;
    }

    /// <summary>The cat reached the exit: records the completion, reports the statistics and loads what comes next.</summary>
    public void OnLevelComplete(bool loadNextChapter)
    {
        endingLevel = true;
        LevelManager.Instance?.onLevelStop.Invoke();
        HideInGameUI(false, false);
        CardManager.Instance?.ClearCards();

        var loader = SceneController.Instance;
        int sceneIdx = loader?.CurrentScene ?? -1;
        string sceneName = SceneName(sceneIdx);
        int attempts = loader?.AttemptAtCurrentScene ?? 0;
        float duration = LevelManager.Instance?.LevelDuration ?? 0f;
        UpdateLevelEntry(l => l.LevelName == sceneName, sceneIdx, entry =>
        {
            entry.attempts = attempts;
            entry.UnLocked = true;
            entry.Complete = true;
            entry.durationInLevel = Math.Min(entry.durationInLevel, duration);
        });

        var taps = worldSpaceInteractionController;
        lastLevelStats = new AnalyticsManager.LevelStats
        {
            totalDurationPlayed = (float)Math.Max(0.0, Time.realtimeSinceStartupAsDouble - levelEnteredAt),
            completedLevelDuration = duration,
            attempts = attempts,
            rewindsUsed = RewindStack.Instance?.RewindsUsedInLevel ?? 0,
            uniqueIntertionsDiscovered = taps?.UniqueInteractions ?? 0,
            amountOfInteractionsUsed = taps?.interactionsUsed ?? 0,
            restarts = 0,
        };
        AnalyticsManager.ReportLevelComplete(sceneName, sceneIdx, lastLevelStats);

        RewindStack.Instance?.DeactivateFastForward();

        if (loader is null)
        {
            Log.Error("GameManager: no scene loader; the next scene cannot be loaded");
            return;
        }
        int next = sceneIdx + 1;
        string? nextPath = SceneManager.GetScenePathByBuildIndex(next);
        if (next > SCENE_INDEX_DEFINES.CREDITS) loader.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
        else if (nextPath is null)
        {
            Log.Warning($"GameManager: build index {next} holds no scene yet; going to the menu");
            loader.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
        }
        else if (nextPath.Contains("Level_1_", StringComparison.Ordinal) && !nextPath.Contains("_2_2", StringComparison.Ordinal)) loader.LoadNextChapter(-1);
        else if (loadNextChapter) loader.LoadNextChapter(-1);
        else loader.LoadSceneAsync(next);
    }

    /// <summary>Restarts the current level; the scene loader counts the reload as one more attempt.</summary>
    public void ResetLevel()
    {
        var loader = SceneController.Instance;
        // the first level of act 5 holds its second half preloaded (and so the loader loading) all through its first
        if (loader is { LoadingOverPlay: true })
        {
            // a reload would be refused by the loader, so nothing of the reset may run either
            Log.Info("GameManager: a scene is still loading; the level reset is refused");
            return;
        }
        if (endingLevel) return;
        int sceneIdx = loader?.CurrentScene ?? -1;
        if (sceneIdx == SCENE_INDEX_DEFINES.TUTORIAL && (RewindStack.Instance?.RewindsUsedInLevel ?? 0) <= 0) return;

        endingLevel = true;
        if (Player.Instance is { } cat)
            foreach (var script in cat.GetComponents<ScriptBehaviour>()) script.StopAllRoutines();
        Routines.Kill("Gameplay");
        UnlockGameControls(true, true);
        AudioSystem.PlayOneShot(ResetLevelSound);

        string sceneName = SceneName(sceneIdx);
        int attempts = loader?.AttemptAtCurrentScene ?? 0;
        UpdateLevelEntry(l => l.LevelName == sceneName, sceneIdx, entry => entry.attempts = attempts);

        if (loader is null) Log.Error("GameManager: no scene loader; the level cannot be reloaded");
        else if (sceneIdx is SCENE_INDEX_DEFINES.ACT_5_1_1 or SCENE_INDEX_DEFINES.ACT_5_1_2) loader.ResetAct5Level1();
        else loader.LoadSceneAsync(sceneIdx);
        endingLevel = false;
    }

    /// <summary>A fresh progress record in place of the held one; nothing is saved.</summary>
    public void NewGame() => GameSaveData = DefaultGameSaveData();

    internal static string SceneName(int buildIdx) =>
        SceneManager.GetSceneByBuildIndex(buildIdx) is { isLoaded: true } s ? s.name : SceneManager.GetSceneNameByBuildIndex(buildIdx) ?? "";

    /// <summary>Finds the entry (or appends a new one for <paramref name="buildIdx"/>), changes it and stores the list back.</summary>
    void UpdateLevelEntry(Func<LevelData, bool> match, int buildIdx, Action<LevelData> change)
    {
        var list = GameSaveData.levelData.ToList();
        var entry = list.FirstOrDefault(match);
        if (entry is null)
        {
            entry = new LevelData
            {
                buildIdx = buildIdx,
                LevelName = SceneName(buildIdx),
                durationInLevel = LevelData.NotCompletedDuration,
            };
            list.Add(entry);
        }
        change(entry);
        GameSaveData.levelData = list.ToArray();
    }
}
