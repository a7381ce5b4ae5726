namespace Ostrevane;

/// <summary>
/// A boot scene that only hands over: after a wait it loads the next scene on its own (the pre-splash), or
/// brings up "GameController" and the text table and asks the scene loader for the next scene (the splash),
/// or asks the loader once it is idle (the menu). A scene the loader did not load removes itself afterwards.
/// When the next scene cannot be loaded (or failed once already this run) the game cannot go on from here:
/// the broken file is named on screen.
/// </summary>
public class PassThroughScene : ScriptBehaviour
{
    const string ManagerScene = "GameController";

    public float waitSeconds;
    public int nextBuildIndex = SCENE_INDEX_DEFINES.TUTORIAL;
    /// <summary>Load the next scene as the only scene, without the scene loader.</summary>
    public bool plainLoad;
    /// <summary>Load "GameController" and the text table first.</summary>
    public bool startGame;

    /// <summary>A level the game starts at instead, once (a development start); the splash hands over to it.</summary>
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
        if (startGame)
        {
            if (!SceneManager.GetSceneByName(ManagerScene).isLoaded)
            {
                var managers = SceneManager.LoadSceneAsync(ManagerScene, LoadSceneMode.Additive);
                while (!managers.isDone) yield return null;
                if (managers.error is not null)
                {
                    Log.Error($"PassThroughScene: \"{ManagerScene}\" could not be loaded; the game cannot start");
                    BrokenContentScreen.ShowScene(ManagerScene, managers.error);
                    yield break;
                }
            }
            if (LocalizationManager.Instance is { isReady: false } texts)
            {
                Routines.Run(texts.LoadLocalisationValues());
                while (!texts.isReady)
                {
                    RaiseCover();
                    yield return null;
                }
            }
        }

        while (GameManager.Instance is not { LoadingFinished: true } || SceneController.Instance is not { CoreScenesLoaded: true, Loading: false })
        {
            RaiseCover();
            yield return null;
        }
        RaiseCover();
        if (startGame && startLevelOverride is int level)
        {
            nextBuildIndex = level;
            startLevelOverride = null;
            // no landing page on this way in: the level's records need someone signed in
            if (AccountManager.Current.CurrentUser is null) AccountManager.Current.SignIn();
        }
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

    /// <summary>
    /// The splash looks like the loader's cover without its bar and label: once the loader has started, its cover
    /// goes up at once over the splash, so the loading bar shows from the start and the first load fades in from there.
    /// </summary>
    void RaiseCover()
    {
        if (startGame && SceneController.Instance is { CoreScenesLoaded: true, Loading: false, sceneTransition: { } cover }) cover.alpha = 1f;
    }
}
