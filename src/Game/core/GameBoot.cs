using CV;

namespace Ostrevane;

/// <summary>Load-time hooks: what the game makes once the engine is up and before the first scene loads.</summary>
public static class GameBoot
{
    /// <summary>Call once after <see cref="EngineRuntime.Initialize"/> (or a reset) and before loading build index 0.</summary>
    public static void RunLoadTimeHooks()
    {
        OrientationController.Init();
        DeviceIdentifier.Init();
        HapticsManager.Init();
        LocalizationManager.Init();
        AccountManager.Init();
        Performance.V2.DynamicResolutionController.Init();
        GCController.InitializeGCController();
    }

    /// <summary>Loads build index 0; when it cannot be loaded (or the build list has none) the broken file is named on screen.</summary>
    public static SceneOperation LoadFirstScene()
    {
        var op = SceneManager.LoadSceneAsync(SCENE_INDEX_DEFINES.PRESPLASH);
        if (op.isDone) OnFirstLoad(op);
        else op.completed += OnFirstLoad;
        return op;
    }

    /// <summary>Boots as <see cref="LoadFirstScene"/> does, but the splash hands over to the level at <paramref name="level"/>.</summary>
    public static SceneOperation StartAtLevel(int level)
    {
        PassThroughScene.startLevelOverride = level;
        return LoadFirstScene();
    }

    /// <summary>The build index of a level named by its build index or scene name; null for anything that is no level.</summary>
    public static int? LevelIndex(string scene)
    {
        int index = int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : SceneManager.GetBuildIndexByName(scene);
        bool level = index >= SCENE_INDEX_DEFINES.TUTORIAL && index < SCENE_INDEX_DEFINES.CREDITS && SceneManager.GetScenePathByBuildIndex(index) is not null;
        return level ? index : null;
    }

    static void OnFirstLoad(AsyncOp op)
    {
        if (op is SceneOperation { error: { } error }) BrokenContentScreen.ShowScene(SCENE_INDEX_DEFINES.PRESPLASH, error);
    }
}
