namespace Ostrevane;

/// <summary>
/// The persistent scene loader, beside the game manager in "GameController". It loads every level, menu
/// and credits scene additively behind a full-screen cover, unloads the one before, owns the one cat,
/// counts the attempts at each level and raises the events a level starts and stops on.
/// </summary>
public partial class SceneController : ScriptBehaviour
{
    const string TransitionSnapshot = "snapshot:/LevelTransition";

    /// <summary>The full-screen cover.</summary>
    public CanvasGroup? sceneTransition;
    [NonSerialized] public Image? sceneTransitionImage;
    public float sceneFadeDuration = 0.5f;
    public Slider? progressBar;
    /// <summary>The hold-to-reset bar.</summary>
    public Slider? sceneResetProgressBar;
    public List<Image> progressImagesToReColor = new();
    public Text? progressTextToRecColor;
    public List<GameObject> objectsToHideInFakeLoadingScreen = new();
    public float sceneResetDuration = 5f;

    public SceneControllerEvent onSceneLoadRequested = new();
    public SceneControllerEvent onSceneLoaded = new();
    public EngineEvent onLevelUnlaoded = new();

    /// <summary>Build index of the current level or menu scene.</summary>
    public int currentScene = -1;
    /// <summary>The persistent cat.</summary>
    [NonSerialized] public Player? player;
    /// <summary>Attempts per build index, for the whole run; never saved.</summary>
    [NonSerialized] public readonly Dictionary<int, int> attempts = new();
    /// <summary>Build indices whose scene could not be loaded this run, with the load's error line.</summary>
    [NonSerialized] readonly Dictionary<int, string> failedLoads = new();

    [NonSerialized] bool fading;
    [NonSerialized] bool loading;
    [NonSerialized] bool coreScenesLoaded;
    [NonSerialized] bool spawnedPlayer;
    [NonSerialized] bool collectableViewerLoaded;
    [NonSerialized] bool updatingReset;
    [NonSerialized] float resetTimer;
    [NonSerialized] EventInstance FMODFadeOutSnapshot;
    [NonSerialized] bool snapShotsAvailable;
    /// <summary>Real seconds since start-up at which the current load began (a monotonic clock).</summary>
    [NonSerialized] double loadTime;

    /// <summary>The stored instance when alive, else the first one in the loaded scenes.</summary>
    public static SceneController? Instance => Singleton<SceneController>.Instance;

    /// <summary>Build index of the current level or menu; found from the loaded scenes when not known yet.</summary>
    public int CurrentScene
    {
        get
        {
            if (currentScene <= 0)
            {
                foreach (var s in SceneManager.LoadedScenes)
                {
                    if (s.name.Contains("GameController") || s.name.Contains("StartScenes") || s.name.Contains("LevelIntro")) continue;
                    currentScene = s.buildIndex;
                }
            }
            return currentScene;
        }
    }

    public void RefreshCurrentScene() => currentScene = SceneManager.GetActiveScene().buildIndex;

    /// <summary>True when a load of <paramref name="buildIndex"/> failed this run; <paramref name="error"/> is its line.</summary>
    public bool LoadFailed(int buildIndex, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? error) => failedLoads.TryGetValue(buildIndex, out error);

    public bool MenuLoaded => currentScene < SCENE_INDEX_DEFINES.TUTORIAL;
    public bool Loading => loading;
    public bool CoreScenesLoaded => coreScenesLoaded;
    public bool Fading => fading;

    /// <summary>Attempts at the current scene: 0 on the first entry, one more for each reload. Setting changes an existing entry only.</summary>
    public int AttemptAtCurrentScene
    {
        get => attempts.TryGetValue(currentScene, out int n) ? n : 0;
        set
        {
            if (attempts.ContainsKey(currentScene)) attempts[currentScene] = value;
        }
    }

    protected override void Awake()
    {
        Singleton<SceneController>.SetIfNone(this);
        Log.Info($"Initialised {GetType().Name}");
    }

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        loading = true;
        CancelSceneReset();
        if (sceneTransition.Alive()) sceneTransitionImage = sceneTransition.GetComponentInChildren<Image>(true);
        SplashScreenController.ReportSceneControllerLoadProgress(0.1f);
        if (sceneTransition.Alive()) sceneTransition.alpha = 0f;
        SplashScreenController.ReportSceneControllerLoadProgress(0.5f);

        var template = GameManager.Instance?.settings.OrNull()?.PlayerPrefab;
        if (template is null)
        {
            Log.Error("SceneController: the game settings name no player template; levels load without a cat");
        }
        else
        {
            var cat = Instantiate(template, new Vector3(0f, -100000f, 0f), Quaternion.Identity);
            cat.name = "Player";
            DontDestroyOnLoad(cat);
            player = cat.GetComponent<Player>();
            if (player is null) Log.Error("SceneController: the player template has no Player component");
            SplashScreenController.ReportSceneControllerLoadProgress(0.6f);
            yield return null;
            cat.SetActive(false);
            SplashScreenController.ReportSceneControllerLoadProgress(0.7f);
            Log.Info("Spawned Player");
            spawnedPlayer = true;
        }
        SplashScreenController.ReportSceneControllerLoadProgress(0.8f);

        FMODFadeOutSnapshot = AudioSystem.CreateInstance(TransitionSnapshot);
        snapShotsAvailable = FMODFadeOutSnapshot.IsValid;
        if (!snapShotsAvailable) Log.Error($"SceneController: no audio snapshot \"{TransitionSnapshot}\"; loads play without the audio transition");

        SplashScreenController.ReportSceneControllerLoadProgress(0.9f);
        loading = false;
        onSceneLoaded.Invoke();
        SplashScreenController.ReportSceneControllerLoadProgress(1f);
        coreScenesLoaded = true;
    }

    public void SetLoadingScreenObjects(bool value)
    {
        foreach (var go in objectsToHideInFakeLoadingScreen) go.OrNull()?.SetActive(value);
    }

    public void UnloadMenu() => SceneManager.UnloadSceneAsync("Main_Menu");

    // ---- hold-to-reset bar ------------------------------------------------------------------

    /// <summary>Starts filling the hold-to-reset bar; only in levels.</summary>
    public void BeginSceneReset()
    {
        if (CurrentScene <= SCENE_INDEX_DEFINES.MENU) return;
        updatingReset = true;
        sceneResetProgressBar.OrNull()?.gameObject.SetActive(true);
    }

    public void CancelSceneReset()
    {
        updatingReset = false;
        resetTimer = 0f;
        if (sceneResetProgressBar.Alive())
        {
            sceneResetProgressBar.value = 0f;
            sceneResetProgressBar.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!updatingReset) return;
        resetTimer += Time.deltaTime;
        if (sceneResetProgressBar.Alive()) sceneResetProgressBar.value = sceneResetDuration > 0f ? resetTimer / sceneResetDuration : 1f;
        if (resetTimer >= sceneResetDuration) CancelSceneReset();
    }

    protected override void OnDestroy()
    {
        if (snapShotsAvailable) FMODFadeOutSnapshot.Release();
    }
}
