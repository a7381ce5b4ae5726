namespace Ostrevane;

/// <summary>
/// A scene that only passes on: after a wait it loads the next scene on its own, or asks the scene loader for it
/// once the loader is idle. A scene the loader did not load removes itself afterwards. When the next scene cannot
/// be loaded (or failed once already this run) the game cannot go on from here: the broken file is named on screen.
/// </summary>
public class PassThroughScene : ScriptBehaviour
{
    public float waitSeconds;
    public int nextBuildIndex = SCENE_INDEX_DEFINES.TUTORIAL;
    /// <summary>Load the next scene as the only scene, without the scene loader.</summary>
    public bool plainLoad;
    /// <summary>A level the game starts at instead of the menu, once (a development start); the splash hands over to it.</summary>
    public static int? startLevelOverride;

    static PassThroughScene() => EngineSystems.OnReset(nameof(PassThroughScene), () => startLevelOverride = null);

    protected override void Start() => StartRoutine(HandOver());

    IEnumerator HandOver()
    {
        if (waitSeconds > 0f) yield return Wait.Seconds(waitSeconds);
        if (plainLoad)
        {
            var next = SceneManager.LoadSceneAsync(nextBuildIndex);
            // a load that works takes this scene (and this routine) away
            while (!next.isDone) yield return null;
            if (next.error is not null) BrokenContentScreen.ShowScene(nextBuildIndex, next.error);
            yield break;
        }
        while (GameManager.Instance is not { LoadingFinished: true } || SceneController.Instance is not { CoreScenesLoaded: true, Loading: false })
            yield return null;
        var loader = SceneController.Instance!;
        var own = gameObject.scene;
        if (loader.LoadFailed(nextBuildIndex, out var failed))
        {
            Log.Error($"PassThroughScene: build index {nextBuildIndex} could not be loaded before; the game stays here");
            BrokenContentScreen.ShowScene(nextBuildIndex, failed);
            yield break;
        }
        loader.LoadSceneAsync(nextBuildIndex);
        if (!loader.Loading)
        {
            Log.Error($"PassThroughScene: the scene loader refused build index {nextBuildIndex}; the game stays here");
            BrokenContentScreen.ShowScene(nextBuildIndex, null);
            yield break;
        }
        // the loader unloads the scene it left only above the splash; the splash goes once the next scene is the
        // active one, still behind the cover (drawn over the level, it would show through the cover's fade-out)
        if (own.buildIndex > SCENE_INDEX_DEFINES.SPLASH) yield break;
        while (loader.Loading && loader.currentScene != nextBuildIndex && SceneManager.GetActiveScene().buildIndex != nextBuildIndex)
            yield return null;
        SceneManager.UnloadSceneAsync(own);
    }
}
