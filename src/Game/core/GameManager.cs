using Corvella.Collectable;
using Ostrevane.Performance;
using Ostrevane.SaveSystem;

namespace Ostrevane;

/// <summary>
/// The one game-wide manager, in the scene "GameController": start-up, the tuning assets, the save
/// service and the three save records, the turn cycle and the control locks.
/// </summary>
public partial class GameManager : ScriptBehaviour
{
    static StaticResources? staticResources;

    static GameManager() => EngineSystems.OnReset(nameof(GameManager), () => staticResources = null);

    public const string AchievementDataFile = "AchievementData";
    public const string GameDataFile = "GameData";
    public const string SettingsDataFile = "Settings";
    const string GameSettingsPath = "GameSettings";
    const string CameraSettingsPath = "GlobalCamerasettings";

    /// <summary>Tuning asset; replaced by the "GameSettings" resource at start-up.</summary>
    public GameSettings? settings;
    public GlobalCameraSetttings? globalCameraSettings;
    [Serialized] WorldSpaceInteractionController? _worldSpaceInteractionController;
    public InteractableTracker? interactableTracker;
    /// <summary>When true, a tap on a power object ends the turn with a card-less undo group.</summary>
    public bool PowerSystemInteractionCausesEmptyCard = true;
    /// <summary>The pause and options menu object.</summary>
    public GameObject? options;

    public EngineEvent onSettingsSaveDataLoaded = new();
    public EngineEvent onGameDataSaveDataLoaded = new();

    [NonSerialized] public AnalyticsManager? analyticsManager;
    [NonSerialized] public SaveServiceBase? saveService;
    /// <summary>Time of day at which the first attempt of the current level began.</summary>
    [NonSerialized] public TimeSpan currentStartTime;
    [NonSerialized] public bool savingDelay;
    [NonSerialized] public bool LoadingFinished;
    /// <summary>True once the settings record has been loaded (or defaulted) and applied.</summary>
    [NonSerialized] public bool SettingsLoaded;

    [NonSerialized] GameSaveData _gameSaveData = DefaultGameSaveData();
    [NonSerialized] SettingsSaveData _settingsSaveData = DefaultSettingsSaveData();
    [NonSerialized] AchievementSaveData _achievementSaveData = DefaultAchievementSaveData();
    [NonSerialized] bool _gameDataLoadAnswered;
    [NonSerialized] bool _settingsLoaded;
    [NonSerialized] bool _achievementsLoaded;
    [NonSerialized] SceneController? _sceneHooks;

    /// <summary>The stored instance when alive, else the first one in the loaded scenes.</summary>
    public static GameManager? Instance => Singleton<GameManager>.Instance;

    /// <summary>The shared visuals asset, loaded on first use.</summary>
    public static StaticResources? StaticResources
    {
        get
        {
            if (!staticResources)
            {
                staticResources = Resources.Load<StaticResources>("StaticResources");
                if (staticResources is null) Log.Warning("GameManager: no \"StaticResources\" resource");
            }
            return staticResources.OrNull();
        }
    }

    public GlobalCameraSetttings? GlobalCameraSetting => globalCameraSettings.OrNull();

    /// <summary>The tuning in force: the loaded asset, or the code's defaults while none is set.</summary>
    internal GameSettings Settings => settings.OrNull() ?? (settings = DataAsset.Create<GameSettings>());

    /// <summary>The world-tap controller: the stored one when alive, else the first in the loaded scenes.</summary>
    public WorldSpaceInteractionController? worldSpaceInteractionController
    {
        get
        {
            if (!_worldSpaceInteractionController)
                _worldSpaceInteractionController = FindFirstObjectByType<WorldSpaceInteractionController>(FindObjectsInactive.Include);
            return _worldSpaceInteractionController.OrNull();
        }
        set => _worldSpaceInteractionController = value;
    }

    /// <summary>
    /// The progress record. Never null: the construction default before sign-in and again after sign-out,
    /// so readers during a sign-out never meet a missing record.
    /// </summary>
    public GameSaveData GameSaveData { get => _gameSaveData; set => _gameSaveData = value ?? DefaultGameSaveData(); }
    public SettingsSaveData SettingsSaveData { get => _settingsSaveData; set => _settingsSaveData = value ?? DefaultSettingsSaveData(); }
    public AchievementSaveData AchievementSaveData { get => _achievementSaveData; set => _achievementSaveData = value ?? DefaultAchievementSaveData(); }

    /// <summary>Progress record held before the first load: version 0, one skin.</summary>
    public static GameSaveData DefaultGameSaveData() => new()
    {
        SaveDataVersion = 0,
        levelData = [],
        interactableData = new(),
        UnlockedSkins = ["Skin1"],
    };

    public static SettingsSaveData DefaultSettingsSaveData() => new()
    {
        adaptiveQuality = false,
        allowUsageData = false,
        subtitles = true,
        assistMode = false,
        enableVibration = true,
    };

    public static AchievementSaveData DefaultAchievementSaveData() => new()
    {
        UnlockedAchievements = [],
        ProgressableAchievements = [],
        securityCameraProgress = [],
    };

    protected override void Awake()
    {
        if (SplashScreenController.RUNNING) HideInGameUI(true, false);
    }

    protected override void Start() => StartRoutine(StartUp());

    // ---- start-up ---------------------------------------------------------------------------

    /// <summary>Thirteen steps, one frame each, reporting 0.1 to 1 to the splash; then <see cref="LoadingFinished"/>.</summary>
    System.Collections.IEnumerator StartUp()
    {
        Singleton<GameManager>.Set(this);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        SplashScreenController.ReportGameManagerLoadProgress(0.1f);
        yield return null;

        AccountManager.Current.onUserSignedIn.AddListener(OnUserSignedIn);
        // someone signed in before the managers came up: their records load now
        if (AccountManager.Current.CurrentUser is not null) OnUserSignedIn();
        SplashScreenController.ReportGameManagerLoadProgress(0.2f);
        yield return null;

        AccountManager.Current.onUserSignedOut.AddListener(OnUserSignedOut);
        SplashScreenController.ReportGameManagerLoadProgress(0.3f);
        yield return null;

        analyticsManager = new AnalyticsManager();
        var settingsRequest = Resources.LoadAsync<GameSettings>(GameSettingsPath);
        if (!settingsRequest.isDone)
        {
            yield return null;
            while (!settingsRequest.isDone) yield return null;
        }
        StoreSettings(settingsRequest.asset as GameSettings);
        SplashScreenController.ReportGameManagerLoadProgress(0.4f);
        yield return null;

        var cameraRequest = Resources.LoadAsync<GlobalCameraSetttings>(CameraSettingsPath);
        yield return null;

        while (!cameraRequest.isDone) yield return null;
        globalCameraSettings = cameraRequest.asset as GlobalCameraSetttings;
        if (globalCameraSettings is null) Log.Warning($"GameManager: no \"{CameraSettingsPath}\" resource; camera tuning keeps its defaults");
        if (FindFirstObjectByType<WorldSpaceInteractionController>(FindObjectsInactive.Include) is null)
            worldSpaceInteractionController = GetComponentInChildren<WorldSpaceInteractionController>(true);
        SplashScreenController.ReportGameManagerLoadProgress(0.6f);
        yield return null;

        HideInGameUI(true, false);
        if (!interactableTracker) interactableTracker = GetComponentInChildren<InteractableTracker>(true) ?? FindFirstObjectByType<InteractableTracker>(FindObjectsInactive.Include);
        turnTimer = GetComponentsInChildren<TurnTimerBehaviour>(true).ToList();
        foreach (var t in turnTimer) t.gameObject.SetActive(false);
        SplashScreenController.ReportGameManagerLoadProgress(0.7f);
        yield return null;

        SplashScreenController.ReportGameManagerLoadProgress(0.8f);
        yield return null;

        while (transform.childCount > 0)
        {
            transform.GetChild(transform.childCount - 1).SetParent(null, true);
            yield return null;
        }
        // no camera sends pointer events until a level starts
        foreach (var cam in Camera.allCameras) cam.eventMask = 0;
        onGameDataSaveDataLoaded.AddListener(() => ChangeColourBlind(SettingsSaveData.colourBlindMode));
        SplashScreenController.ReportGameManagerLoadProgress(0.9f);
        yield return null;

        SplashScreenController.ReportGameManagerLoadProgress(1f);
        yield return null;

        LoadingFinished = true;
    }

    void StoreSettings(GameSettings? loaded)
    {
        if (loaded is null)
        {
            Log.Warning($"GameManager: no \"{GameSettingsPath}\" resource; the tuning keeps the code's defaults");
            return;
        }
        settings = loaded;
    }

    // ---- accounts and records ---------------------------------------------------------------

    void OnUserSignedIn()
    {
        saveService = SaveServiceBase.GetSaveServiceForPlatform();
        _gameDataLoadAnswered = _settingsLoaded = _achievementsLoaded = false;
        saveService.LoadData(SettingsDataFile, OnSettingsSaveDataLoaded, new SettingsSaveData { subtitles = true });
        saveService.LoadData(AchievementDataFile, OnAchievementSaveDataLoaded, DefaultAchievementSaveData());
        SceneManager.sceneLoaded -= OnSceneHasLoaded;
        SceneManager.sceneLoaded += OnSceneHasLoaded;
        _sceneHooks = SceneController.Instance;
        if (_sceneHooks is not null)
        {
            _sceneHooks.onSceneLoaded.RemoveListener(OnLoadingManagerFinished);
            _sceneHooks.onSceneLoaded.AddListener(OnLoadingManagerFinished);
            _sceneHooks.onSceneLoadRequested.AddListener(LockCollectableViewer);
            _sceneHooks.onSceneLoadRequested.RemoveListener(ClosePauseMenuForLoad);
            _sceneHooks.onSceneLoadRequested.AddListener(ClosePauseMenuForLoad);
        }
    }

    static void LockCollectableViewer()
    {
        if (CollectableViewer.Instance is { } viewer) viewer.LockSystem = true;
    }

    void OnSettingsSaveDataLoaded(SettingsSaveData? record)
    {
        _settingsLoaded = true;
        if (record is not null)
        {
            SettingsSaveData = record;
            ApplyOriginalResolution(record);
        }
        Corvella.UI.SettingsEffects.ApplyRecord(SettingsSaveData);
        SettingsLoaded = true;
        onSettingsSaveDataLoaded.Invoke();
        Log.Info("Loaded User Settings");
        saveService?.LoadData(GameDataFile, OnGameSaveDataLoaded, DefaultGameSaveData());
        if (_sceneHooks is not null)
        {
            _sceneHooks.onLevelUnlaoded.RemoveListener(SaveGameData);
            _sceneHooks.onLevelUnlaoded.AddListener(SaveGameData);
        }
    }

    /// <summary>
    /// Takes the device's default resolution from the settings record ("1920x1080" or the engine's
    /// "1920 x 1080 @ 60Hz"), or writes it there when empty. Unreadable text leaves the default as it is.
    /// </summary>
    static void ApplyOriginalResolution(SettingsSaveData record)
    {
        var perf = PerformanceManager.Instance;
        if (string.IsNullOrEmpty(record.originalScreenResolution))
        {
            record.originalScreenResolution = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}x{1}", perf.DefaultResolution.width, perf.DefaultResolution.height);
            return;
        }
        var parts = record.originalScreenResolution.Split('x');
        if (parts.Length >= 2)
        {
            string heightText = parts[1];
            int at = heightText.IndexOf('@');
            if (at >= 0) heightText = heightText[..Math.Max(0, at - 1)];
            if (int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int w)
                && int.TryParse(heightText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int h))
            {
                perf.DefaultResolution = new Resolution(w, h, 0);
                return;
            }
        }
        Log.Warning($"GameManager: original screen resolution \"{record.originalScreenResolution}\" is not WIDTHxHEIGHT; the default resolution stays {perf.DefaultResolution.width}x{perf.DefaultResolution.height}");
    }

    void OnGameSaveDataLoaded(GameSaveData? record)
    {
        _gameDataLoadAnswered = true;
        if (record is not null)
        {
            GameSaveData = record;
            Log.Info("Loaded Game Data");
        }
        else Log.Info("gameSaveFile was invalid");
        onGameDataSaveDataLoaded.Invoke();
    }

    void OnAchievementSaveDataLoaded(AchievementSaveData? record)
    {
        _achievementsLoaded = true;
        if (record is not null) AchievementSaveData = record;
        Log.Info("Loaded Cheevos");
    }

    void OnUserSignedOut()
    {
        saveService = null;
        _gameDataLoadAnswered = _settingsLoaded = _achievementsLoaded = false;
        GameSaveData = DefaultGameSaveData();
        SettingsSaveData = DefaultSettingsSaveData();
        AchievementSaveData = DefaultAchievementSaveData();
        SceneManager.sceneLoaded -= OnSceneHasLoaded;
        if (_sceneHooks is not null)
        {
            _sceneHooks.onLevelUnlaoded.RemoveListener(SaveGameData);
            _sceneHooks.onSceneLoaded.RemoveListener(OnLoadingManagerFinished);
        }
        GCController.Collect();
    }

    /// <summary>Saves the progress record, ordered by build index; while signed out, once a record is loaded again.</summary>
    public void SaveGameData()
    {
        if (saveService is not null && _gameDataLoadAnswered)
        {
            SaveProgress();
            return;
        }
        if (savingDelay) return;
        savingDelay = true;
        Routines.Run(DeferredSave());
    }

    System.Collections.IEnumerator DeferredSave()
    {
        while (saveService is null || !_gameDataLoadAnswered) yield return null;
        SaveProgress();
        savingDelay = false;
    }

    /// <summary>Saves the achievement record in the background once it has loaded; nothing after a reset request.</summary>
    public void SaveAchievementData()
    {
        if (saveService is null || !_achievementsLoaded || saveService.ResetRequested) return;
        saveService.SaveData(AchievementDataFile, AchievementSaveData, true);
    }

    void SaveProgress()
    {
        GameSaveData.levelData = GameSaveData.levelData.OrderBy(l => l.buildIdx).ToArray();
        saveService!.SaveData(GameDataFile, GameSaveData, true);
    }

    /// <summary>
    /// Every scene load but the credits and the helper scenes above them (the level-name card loads while a
    /// completed level is still ending): a fresh turn-ended event, the level no longer ending, the colour filter.
    /// </summary>
    void OnSceneHasLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name.Contains("Credits") || scene.buildIndex > SCENE_INDEX_DEFINES.CREDITS) return;
        OnTurnEndedEvent = new OnTurnEnded();
        endingLevel = false;
        ChangeColourBlind(SettingsSaveData.colourBlindMode);
    }

    protected override void OnDestroy() => ClearInstance();

    /// <summary>The window's close saves the held records at once, so changes still open in a screen are kept.</summary>
    protected override void OnApplicationQuit()
    {
        SaveRecordsNow();
        ClearInstance();
    }

    /// <summary>
    /// Writes the progress, achievement and settings records, in that order, without waiting for a routine. Only
    /// records that have loaded are written (a default never replaces a file it was not read from), and nothing is
    /// written once a reset of the save files was asked for.
    /// </summary>
    public void SaveRecordsNow()
    {
        if (saveService is null || saveService.ResetRequested) return;
        try
        {
            if (_gameDataLoadAnswered)
            {
                GameSaveData.levelData = GameSaveData.levelData.OrderBy(l => l.buildIdx).ToArray();
                saveService.SaveData(GameDataFile, GameSaveData, false);
            }
            if (_achievementsLoaded) saveService.SaveData(AchievementDataFile, AchievementSaveData, false);
            if (_settingsLoaded) saveService.SaveData(SettingsDataFile, SettingsSaveData, false);
        }
        catch (Exception e) { Log.Exception(e, "GameManager: saving the records at quit"); }
    }

    void ClearInstance()
    {
        SceneManager.sceneLoaded -= OnSceneHasLoaded;
        Singleton<GameManager>.Forget(this);
        saveService = null;
    }
}
