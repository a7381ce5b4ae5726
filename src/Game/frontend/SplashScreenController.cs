using Corvella.CardSystem;

namespace Ostrevane;

/// <summary>
/// The boot screen's loader: picks the render size for the device class, loads the audio banks, the text table and
/// the scene "GameController" behind its loading bars, waits for the managers, runs the storage-permission step,
/// plays the logo panels one after another and hands over to the main menu through the scene loader.
/// </summary>
public class SplashScreenController : ScriptBehaviour
{
    const string ManagerScene = "GameController";
    /// <summary>The bars run from 0 to this.</summary>
    public const float LoadedMax = 8f;
    /// <summary>The audio middleware's out-of-memory result.</summary>
    const int OutOfMemoryResult = 38;

    /// <summary>True from the moment the splash wakes until it is destroyed.</summary>
    public static bool RUNNING;
    /// <summary>The save service reads and writes files only while this is true.</summary>
    public static bool HAS_STORAGE_PERMISSIONS = true;
    /// <summary>The render size chosen for the device class.</summary>
    public static int WIDTH, HEIGHT;

    public GameObject? splashBanner;
    public int sceneToLoad = SCENE_INDEX_DEFINES.MENU;
    public CanvasGroup[] panels = [];
    public AnimationCurve canvasPanelUpdateCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f));
    public float durationPerPanel = 2.5f;
    [NonSerialized] public int currentPanel;
    [NonSerialized] public RoutineHandle panelUpdate;
    public Slider[] loadingBars = [];
    public CanvasGroup? postLoadingScreen;
    [NonSerialized] float _loadedCount;
    [NonSerialized] public SceneOperation? loadingGameControllerAO;

    public float gameManagerLoadPregress;
    public float screneControllerLoadProgress;

    [NonSerialized] RoutineHandle _handOver;

    static SplashScreenController()
    {
        EngineSystems.OnReset(nameof(SplashScreenController), () =>
        {
            RUNNING = false;
            HAS_STORAGE_PERMISSIONS = true;
            WIDTH = HEIGHT = 0;
        });
    }

    public static SplashScreenController? instance => Singleton<SplashScreenController>.Instance;

    /// <summary>Loading progress, 0 to 8; every loading bar shows it.</summary>
    public float loadedCount
    {
        get => _loadedCount;
        set
        {
            _loadedCount = value;
            foreach (var bar in loadingBars)
                if (bar) bar.value = value;
        }
    }

    public static void ReportGameManagerLoadProgress(float newValue)
    {
        if (instance is { } splash) splash.gameManagerLoadPregress = newValue;
    }

    public static void ReportSceneControllerLoadProgress(float newValue)
    {
        if (instance is { } splash) splash.screneControllerLoadProgress = newValue;
    }

    protected override void Awake()
    {
        Singleton<SplashScreenController>.Set(this);
        RUNNING = true;
    }

    protected override void Start() => StartRoutine(LoadRoutine());

    protected override void OnDestroy() => RUNNING = false;

    /// <summary>The short sides (screen, render) for a device: low 500/380, middle 650/512, high 900/720.</summary>
    public static (int screen, int render) DeviceClass(int cores, int mhz, int graphicsMb, int systemMb)
    {
        bool middle = mhz > 1200 && graphicsMb > 3000 && systemMb > 3000;
        bool high = cores >= 4 && mhz > 1700 && graphicsMb > 4000 && systemMb > 4000;
        return high ? (900, 720) : middle ? (650, 512) : (500, 380);
    }

    /// <summary>
    /// Logs the device and fills <see cref="WIDTH"/> and <see cref="HEIGHT"/> with the size its class asks for (the
    /// render size without dynamic resolution, the screen size with it). The desktop window keeps the size the
    /// settings give it: nothing is resized here.
    /// </summary>
    public static void InitDeviceSettings()
    {
        int cores = SystemInfo.processorCount, mhz = SystemInfo.processorFrequency, vram = SystemInfo.graphicsMemorySize, ram = SystemInfo.systemMemorySize;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} @ {1} :: VRAM:{2} :: RAM:{3}", cores, mhz, vram, ram));
        var (screen, render) = DeviceClass(cores, mhz, vram, ram);
        ScreenResolutionHelper.GetScreenResolutionAtTargetRes(screen, out WIDTH, out HEIGHT, false, false);
        if (!Performance.PerformanceManager.SupportsDynamicResolution())
            ScreenResolutionHelper.GetScreenResolutionAtTargetRes(render, out WIDTH, out HEIGHT, false, false);
    }

    /// <summary>A blocking, compacting reclaim of everything nothing references any more.</summary>
    static void Collect() => GCController.Collect(compacting: true);

    IEnumerator LoadRoutine()
    {
        InitDeviceSettings();
        foreach (var bar in loadingBars)
            if (bar) bar.maxValue = LoadedMax;
        loadedCount = 0f;

        Log.Info("Loading Audio");
        if (!LoadBanks())
        {
            // the desktop window is not halved: it keeps the size the settings give it
            LoadBanks();
        }
        while (AudioSystem.AnyBankLoading) yield return null;
        Log.Info("Loaded Audio");
        loadedCount = 2f;
        Collect();

        // the collectable viewer comes with "GameController" here
        Log.Info("Loading Collectable Viewer");
        Collect();
        Log.Info("Loaded Collectable Viewer");
        loadedCount = 3f;

        Log.Info("Loading Localisation");
        var request = StreamingAssets.ReadTextAsync(LocalizationManager.TablePath);
        while (!request.isDone)
        {
            loadedCount = 3f + 0.5f * request.progress;
            yield return null;
        }
        loadedCount = 3.5f;
        if (request.succeeded)
        {
            loadedCount = 3.75f;
            LocalizationManager.InjectionData = request.text;
        }
        else
        {
            Log.Error("Unable to load localisation system " + request.error + ". Attempting legacy WWW request");
            LocalizationManager.InjectionData = StreamingAssets.ReadText(LocalizationManager.TablePath);
        }

        loadedCount = 4f;
        // the hand-over waits for the table; a table that cannot be read leaves every text at its default
        if (LocalizationManager.Instance is { isReady: false } texts) Routines.Run(texts.LoadLocalisationValues());
        Collect();
        loadedCount = 5f;

        Log.Info("Loading Game Controller");
        // managers kept from an earlier boot are not made twice
        if (!SceneManager.GetSceneByName(ManagerScene).isLoaded && GameManager.Instance is null)
        {
            loadingGameControllerAO = SceneManager.LoadSceneAsync(ManagerScene, LoadSceneMode.Additive);
            while (!loadingGameControllerAO.isDone)
            {
                loadedCount = 5f + loadingGameControllerAO.progress;
                yield return null;
            }
            if (loadingGameControllerAO.error is not null)
            {
                Log.Error($"SplashScreenController: \"{ManagerScene}\" could not be loaded; the game cannot start");
                BrokenContentScreen.ShowScene(ManagerScene, loadingGameControllerAO.error);
                yield break;
            }
            yield return null;
            yield return null;
            while (GameManager.Instance is not { LoadingFinished: true } || SceneController.Instance is not { CoreScenesLoaded: true, Loading: false })
            {
                loadedCount = 5f + loadingGameControllerAO.progress + gameManagerLoadPregress + screneControllerLoadProgress;
                yield return null;
            }
        }

        Collect();
        loadedCount = LoadedMax;
        yield return Wait.Seconds(0.25f);

        yield return null;
        Log.Info("Permissions Start");
        HAS_STORAGE_PERMISSIONS = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Permissions Granted = {0}", HAS_STORAGE_PERMISSIONS));

        splashBanner.OrNull()?.SetActive(false);
        currentPanel = -1;
        NextPanel();
    }

    /// <summary>Loads both banks; false when one ran out of memory.</summary>
    static bool LoadBanks()
    {
        foreach (var bank in new[] { "Master Bank", "Master Bank.strings" })
            if ((int)AudioSystem.LoadBank(bank) == OutOfMemoryResult) return false;
        return true;
    }

    /// <summary>Takes the shown panel away and fades in the next; after the last, hands over.</summary>
    public void NextPanel()
    {
        if (currentPanel >= 0 && currentPanel < panels.Length && panels[currentPanel]) panels[currentPanel].gameObject.SetActive(false);
        currentPanel++;
        if (currentPanel >= panels.Length) CanTransitionToNextScene();
        else panelUpdate = StartRoutine(FadePanel(panels[currentPanel]));
    }

    IEnumerator FadePanel(CanvasGroup panel)
    {
        float length = canvasPanelUpdateCurve.LastKeyTime;
        if (panel) panel.gameObject.SetActive(true);
        for (float t = 0f; ; )
        {
            t += Time.deltaTime;
            if (panel) panel.alpha = Math.Clamp(canvasPanelUpdateCurve.Evaluate(t), 0f, 1f);
            if (t >= length) break;
            yield return null;
        }
        yield return Wait.Seconds(durationPerPanel);
        for (float t = 0f; ; )
        {
            t += Time.deltaTime;
            if (panel) panel.alpha = Math.Clamp(canvasPanelUpdateCurve.Evaluate(length - t), 0f, 1f);
            if (t >= length) break;
            yield return null;
        }
        NextPanel();
    }

    /// <summary>Starts the hand-over to the menu; a second request while it runs is dropped.</summary>
    public void CanTransitionToNextScene()
    {
        if (Routines.IsRunning(_handOver)) return;
        _handOver = StartRoutine(HandOver());
    }

    IEnumerator HandOver()
    {
        if (postLoadingScreen)
        {
            postLoadingScreen!.alpha = 0f;
            postLoadingScreen.gameObject.SetActive(true);
            for (float t = 0f; t < 0.5f; )
            {
                t += Time.deltaTime;
                if (postLoadingScreen) postLoadingScreen.alpha = Math.Clamp(t * 2f, 0f, 1f);
                yield return null;
            }
        }
        while (SceneController.Instance is not { } loader || !loader.CoreScenesLoaded) yield return null;
        Collect();
        Log.Info("Loaded Core Scenes");
        yield return null;
        Log.Info("Core Scenes Loaded");
        while (LocalizationManager.Instance is not { isReady: true }) yield return null;

        Collect();
        GameManager.Instance?.HideInGameUI(true, true);
        SkipUI.Instance.OrNull()?.GetComponent<TempShowUIControl>().OrNull()?.ForceHide();
        CardManager.Instance?.ForceSetBackingPlateVisibility();

        // a load still running (a level booting the managers) finishes first
        while (SceneController.Instance is { Loading: true }) yield return null;
        var next = SceneController.Instance!;
        int target = sceneToLoad;
        if (PassThroughScene.startLevelOverride is int level)
        {
            target = level;
            PassThroughScene.startLevelOverride = null;
            // no landing page on this way in: the level's records need someone signed in
            if (AccountManager.Current.CurrentUser is null) AccountManager.Current.SignIn();
        }
        if (next.LoadFailed(target, out var failed))
        {
            Log.Error($"SplashScreenController: build index {target} could not be loaded before; the game stays here");
            BrokenContentScreen.ShowScene(target, failed);
            yield break;
        }
        // the loader's cover goes up at once over the splash, so its first load fades in from full
        if (next.sceneTransition is { } cover) cover.alpha = 1f;
        next.LoadSceneAsync(target);
        if (!next.Loading)
        {
            Log.Error($"SplashScreenController: the scene loader refused build index {target}; the game stays here");
            BrokenContentScreen.ShowScene(target, null);
        }
    }
}
