using Ostrevane.SaveSystem;

namespace Ostrevane;

/// <summary>The one game-wide manager: start-up, the three save records, the turn cycle and the control locks.</summary>
public partial class GameManager : ScriptBehaviour
{
    static GameManager? instance;
    static StaticResources? staticResources;

    public const string AchievementDataFile = "AchievementData";
    public const string GameDataFile = "GameData";
    public const string SettingsDataFile = "Settings";

    /// <summary>Tuning asset; replaced by the "GameSettings" resource at start-up.</summary>
    public GameSettings? settings;
    public GlobalCameraSetttings? globalCameraSettings;
    [Serialized] WorldSpaceInteractionController? _worldSpaceInteractionController;

    public EngineEvent onSettingsSaveDataLoaded = new();
    public EngineEvent onGameDataSaveDataLoaded = new();

    [NonSerialized] GameSaveData _gameSaveData = DefaultGameSaveData();
    [NonSerialized] SettingsSaveData _settingsSaveData = DefaultSettingsSaveData();
    [NonSerialized] AchievementSaveData _achievementSaveData = DefaultAchievementSaveData();

    /// <summary>The stored instance when alive, else the first one in the loaded scenes.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (!instance) instance = FindFirstObjectByType<GameManager>();
            return instance.OrNull();
        }
    }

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

    /// <summary>The progress record; never null (defaults before sign-in and after sign-out).</summary>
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

    internal static void ResetStatics()
    {
        instance = null;
        staticResources = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
