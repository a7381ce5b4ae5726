using Corvella.Audio;
using Mindpaw.Engine.Navigation;

namespace Ostrevane;

// The plain load: cover in, level-name card, unload, held load, completion, cover out.
public partial class SceneController
{
    const string LevelIntroScene = "LevelIntro";
    const float MinimumLoadSeconds = 3f;
    static readonly Color White = new(1f, 1f, 1f, 1f);
    static readonly Color Black = new(0f, 0f, 0f, 1f);

    public bool SpawnedPlayer => spawnedPlayer;

    /// <summary>Loads a scene by build index behind the cover; a request during a load is ignored.</summary>
    public void LoadSceneAsync(int buildIDX)
    {
        if (CurrentScene == SCENE_INDEX_DEFINES.ACT_5_1_1 && SceneManager.GetScenePathByBuildIndex(buildIDX) is not null)
        {
            LeaveAct5Level1(buildIDX);
            return;
        }
        if (loading) return;
        if (SceneManager.GetScenePathByBuildIndex(buildIDX) is null)
        {
            Log.Error($"SceneController: build index {buildIDX} holds no scene; the load is refused and {CurrentScene} stays");
            return;
        }
        loading = true;
        StartRoutine(LoadRoutine(buildIDX));
    }

    /// <summary>The first build index of act <paramref name="act"/> (from 1); -1 when the act data has no entry for it.</summary>
    public static int ActFirstScene(int act)
    {
        var acts = Resources.Load<ChapterInformation>("ChapterInformation");
        return acts is not null && act >= 1 && act <= acts.info.Count ? acts.info[act - 1].chapterTargetScene + 1 : -1;
    }

    /// <summary>
    /// A cat a level object carried (a lifter's forks) moved into the level's scene, and stays there when it is set
    /// down: it goes back to the top of the objects kept across loads, so unloading the level does not destroy it.
    /// </summary>
    void KeepCatOutOfLevel()
    {
        if (player!.transform.parent is not null) player.transform.SetParent(null, true);
        DontDestroyOnLoad(player.gameObject);
    }

    IEnumerator LoadRoutine(int buildIDX)
    {
        loading = true;
        if (buildIDX >= SCENE_INDEX_DEFINES.ACT_1_1)
        {
            if (!collectableViewerLoaded) StartRoutine(MarkCollectableViewerLoaded());
            while (!collectableViewerLoaded) yield return null;
        }
        while (!coreScenesLoaded) yield return null;
        if (buildIDX == SCENE_INDEX_DEFINES.TUTORIAL) AnalyticsManager.ReportTutorialStart();

        onSceneLoadRequested.Invoke();
        Routines.Kill("Gameplay");
        StopCutScenesOf(CurrentScene);
        if (snapShotsAvailable) FMODFadeOutSnapshot.Start();
        SetProgress(0f);
        // a world turn of the level being left must not finish behind the cover
        GameManager.Instance?.StopTurnForLoad();
        GameManager.Instance?.LockGameControls(true, true);

        if (buildIDX == SCENE_INDEX_DEFINES.CREDITS) FadeIn(White, Black);
        else FadeIn(Black, White);
        while (fading) yield return null;

        if (SceneManager.LoadedScenes.Any(s => s.name.Contains("PostSplash"))) SceneManager.UnloadSceneAsync("PostSplash");

        if (LevelIntro.Instance is null && buildIDX >= SCENE_INDEX_DEFINES.TUTORIAL && buildIDX <= SCENE_INDEX_DEFINES.EPILOGUE
            && SceneManager.GetBuildIndexByName(LevelIntroScene) >= 0)
        {
            var intro = SceneManager.LoadSceneAsync(LevelIntroScene, LoadSceneMode.Additive);
            while (!intro.isDone) yield return null;
        }

        loadTime = Time.realtimeSinceStartupAsDouble;
        if (player.Alive())
        {
            player.gridPreview.OrNull()?.DestroyPath();
            KeepCatOutOfLevel();
            player.gameObject.SetActive(false);
        }

        yield return UnloadCurrentLevel(0.25f);

        if (SceneManager.GetSceneByName("Credits").isLoaded)
        {
            var credits = SceneManager.UnloadSceneAsync("Credits");
            while (credits is { isDone: false }) yield return null;
        }

        onLevelUnlaoded.Invoke();
        Resources.UnloadUnusedAssets();
        GCController.Collect();

        if (LevelIntro.Instance is { } card)
        {
            card.DoPlayLevelNameIntro(buildIDX);
            while (LevelIntro.Instance is { IsAnimating: true }) yield return null;
        }

        if (buildIDX == SCENE_INDEX_DEFINES.CREDITS) AudioManager.Instance?.StopFMODBackgroundAudio();

        var load = SceneManager.LoadSceneAsync(buildIDX, LoadSceneMode.Additive);
        load.allowSceneActivation = false;
        while (!load.isDone && load.progress < 0.9f)
        {
            SetProgress(0.75f + 0.25f * Mathx.Clamp01(load.progress / 0.9f));
            yield return null;
        }
        load.allowSceneActivation = true;
        while (!load.isDone) yield return null;

        if (load.error is not null)
        {
            // the old level is gone: go to the menu rather than leave the player behind the cover; the menu asks
            // for no scene that failed (see PassThroughScene), so a broken first level cannot start a cycle of loads
            Log.Error($"SceneController: build index {buildIDX} could not be loaded ({load.error})");
            failedLoads[buildIDX] = load.error;
            if (buildIDX != SCENE_INDEX_DEFINES.MENU && !failedLoads.ContainsKey(SCENE_INDEX_DEFINES.MENU)
                && SceneManager.GetScenePathByBuildIndex(SCENE_INDEX_DEFINES.MENU) is not null)
            {
                Log.Error("SceneController: going to the menu instead");
                yield return LoadRoutine(SCENE_INDEX_DEFINES.MENU);
                yield break;
            }
            // nowhere left to go
            BrokenContentScreen.ShowScene(buildIDX, load.error);
            loading = false;
            yield break;
        }

        StartRoutine(CompleteLoad(buildIDX, true, true, null));
    }

    /// <summary>
    /// Stops the cut-scenes of the scene being left, so that none of them acts on the game (deals a hand,
    /// locks the controls) while the next scene loads.
    /// </summary>
    static void StopCutScenesOf(int buildIndex)
    {
        if (buildIndex <= SCENE_INDEX_DEFINES.SPLASH) return;
        foreach (var director in FindObjectsByType<PlayableDirector>())
            if (director.gameObject.scene.buildIndex == buildIndex) director.Stop();
    }

    /// <summary>
    /// Unloads the scene left (above the splash), then releases what nothing references: the bar runs to
    /// <paramref name="share"/> with the unload and to twice that with the release.
    /// </summary>
    IEnumerator UnloadCurrentLevel(float share)
    {
        if (CurrentScene <= SCENE_INDEX_DEFINES.SPLASH || SceneManager.UnloadSceneAsync(CurrentScene) is not { } unload) yield break;
        while (!unload.isDone)
        {
            SetProgress(share * Mathx.Clamp01(unload.progress / 0.9f));
            yield return null;
        }
        var release = Resources.UnloadUnusedAssets();
        while (!release.isDone)
        {
            SetProgress(share + share * Mathx.Clamp01(release.progress / 0.9f));
            yield return null;
        }
    }

    /// <summary>Levels wait for the collectable viewer of the scene "GameController"; a few seconds at most, then without it.</summary>
    IEnumerator MarkCollectableViewerLoaded()
    {
        yield return null;
        for (int frame = 0; frame < 300 && Corvella.Collectable.CollectableViewer.Instance is null; frame++) yield return null;
        if (Corvella.Collectable.CollectableViewer.Instance is null) Log.Warning("SceneController: no collectable viewer; levels load without it");
        collectableViewerLoaded = true;
    }

    /// <summary>Shows a loaded scene: active scene, the cat at the spawn point, the graph, the attempt count, at least 3 s, the cover out.</summary>
    IEnumerator CompleteLoad(int buildIDX, bool respawnPlayer, bool useFade, Action? onActivationComplete)
    {
        var scene = SceneManager.GetSceneByBuildIndex(buildIDX);
        if (scene.isLoaded) SceneManager.SetActiveScene(scene);
        if (GameManager.Instance is { } gm) gm.GameSaveData.PreviouslyPlayedLevel = buildIDX;
        yield return null;
        yield return null;

        if (player && respawnPlayer) PlaceCat(buildIDX);

        if (Pathfinder.active is { } pathfinder) yield return pathfinder.ScanAsync();

        if (snapShotsAvailable) FMODFadeOutSnapshot.Stop(AudioStopMode.AllowFadeOut);

        if (buildIDX > SCENE_INDEX_DEFINES.MENU) CountAttempt(buildIDX);

        while (Time.realtimeSinceStartupAsDouble - loadTime < MinimumLoadSeconds) yield return null;

        SetProgress(1f);
        if (useFade) FadeOut();

        GameManager.Instance?.UnlockGameControls(true, true);
        RewindStack.holdRewind = false;
        RewindStack.rewindAvailable = true;
        RewindStack.timelineRewindAvailable = true;

        if (!useFade) LevelIntro.Instance?.SetAudioForPartialSceneLoad80(buildIDX);
        else
        {
            bool music = false;
            while (fading)
            {
                if (!music && (sceneTransition.OrNull()?.alpha ?? 1f) >= 0.8f)
                {
                    music = true;
                    LevelIntro.Instance?.SetAudioForPartialSceneLoad80(buildIDX);
                }
                yield return null;
            }
            if (!music) LevelIntro.Instance?.SetAudioForPartialSceneLoad80(buildIDX);
        }

        currentScene = buildIDX;
        onActivationComplete?.Invoke();
        onSceneLoaded.Invoke();

        yield return Wait.Seconds(1f);
        TimelineController.Instance?.PlayInitialTimeline();
        if (MenuLoaded) GameManager.Instance?.HideInGameUI(false, false);
        loading = false;
    }

    void PlaceCat(int buildIDX)
    {
        player!.gameObject.SetActive(true);
        if (buildIDX == SCENE_INDEX_DEFINES.CREDITS) return;
        bool asleep = buildIDX is SCENE_INDEX_DEFINES.TUTORIAL or SCENE_INDEX_DEFINES.ACT_1_1 or SCENE_INDEX_DEFINES.ACT_8_1 or SCENE_INDEX_DEFINES.EPILOGUE;
        if (asleep) player.PlayerAnimator?.StartSleeping();
        var spawn = FindFirstObjectByType<Corvella.PlayerSpawnPoint>();
        if (spawn is null)
        {
            // the menu has no place for the cat; only a level without one is worth a line
            if (buildIDX >= SCENE_INDEX_DEFINES.TUTORIAL) Log.Warning($"SceneController: build index {buildIDX} has no spawn point; the cat stays where it is");
            return;
        }
        spawn.SpawnPlayer(player.transform, !asleep);
    }

    /// <summary>First entry of a level is attempt 0; each reload of the same level adds one.</summary>
    void CountAttempt(int buildIDX)
    {
        if (!attempts.TryGetValue(buildIDX, out int n)) attempts[buildIDX] = 0;
        else attempts[buildIDX] = buildIDX == currentScene ? n + 1 : 0;
    }

    void SetProgress(float value)
    {
        if (progressBar.Alive()) progressBar.value = value;
    }

    // ---- cover fades ------------------------------------------------------------------------

    void FadeIn(Color coverColour, Color barColour)
    {
        if (sceneTransitionImage.Alive()) sceneTransitionImage.color = coverColour;
        foreach (var image in progressImagesToReColor) if (image) image.color = barColour;
        if (progressTextToRecColor.Alive() && progressTextToRecColor.color != barColour) progressTextToRecColor.color = barColour;
        fading = true;
        StartRoutine(Fade(sceneTransition.OrNull()?.alpha ?? 0f, 1f));
    }

    void FadeOut()
    {
        fading = true;
        StartRoutine(Fade(1f, 0f));
    }

    IEnumerator Fade(float from, float to)
    {
        yield return Tween.Steps(sceneFadeDuration, k =>
        {
            if (sceneTransition.Alive()) sceneTransition.alpha = Mathx.SmoothStep(from, to, k);
        });
        fading = false;
    }
}
