using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ostrevane.SaveSystem;

namespace Ostrevane;

/// <summary>
/// The one facade for usage reports. Nothing is sent anywhere: each report a service would get is one JSON line
/// (time, service, name, parameters) in <see cref="LogFileName"/> in the data folder. Until the player's settings
/// allow usage data, nothing is set up or written; the set-up (user id, attribution start, install or launch,
/// social activation, game start) runs once, when a completed load or save first shows consent.
/// </summary>
public class AnalyticsManager
{
    public const string LogFileName = "Analytics.log";

    /// <summary>Statistics of one completed level.</summary>
    public class LevelStats
    {
        public float totalDurationPlayed, completedLevelDuration;
        public int attempts, rewindsUsed, uniqueIntertionsDiscovered, amountOfInteractionsUsed, restarts;
    }

    public enum ESocialType { Facebook = 0, Twitter = 1, Instagram = 2, Youtube = 3, Website = 4 }

    static readonly object WriteLock = new();
    static string? _uid;
    static bool _setUpDone;
    static bool _attributionRunning;
    static string? _lastTimestamp;
    static SaveServiceBase? _watchedService;

    static AnalyticsManager() => EngineSystems.OnReset(nameof(AnalyticsManager), () =>
    {
        _uid = null;
        _setUpDone = _attributionRunning = false;
        _lastTimestamp = null;
        _watchedService = null;
    });

    /// <summary>The player's consent as the settings record holds it now, so a change applies at once.</summary>
    public static bool UsageAllowed => GameManager.Instance?.SettingsSaveData.allowUsageData ?? false;

    /// <summary>Whether the held set-up has run in this run.</summary>
    public static bool SetUpDone => _setUpDone;

    /// <summary>Whether the attribution service runs: after the set-up, while consent holds at the last load.</summary>
    public static bool AttributionRunning => _attributionRunning;

    /// <summary>The user id given to the services: 40 upper-case hexadecimal digits, computed once per run.</summary>
    public static string UID => _uid ??= ComputeUid();

    /// <summary>Full path of the report file.</summary>
    public static string LogPath => Path.Combine(Application.persistentDataPath, LogFileName);

    /// <summary>
    /// Takes the time stamp the previous run left in the progress file (none on a first install) before this run
    /// writes it, and waits for the records.
    /// </summary>
    public AnalyticsManager()
    {
        _lastTimestamp = StoredProgressTimeStamp();
        if (GameManager.Instance is { } gm)
        {
            gm.onSettingsSaveDataLoaded.AddListener(OnRecordLoaded);
            gm.onGameDataSaveDataLoaded.AddListener(OnRecordLoaded);
            // records that loaded before this facade was made count too
            if (gm.saveService is not null) OnRecordLoaded();
        }
    }

    /// <summary>The previous run's time stamp this run measures from; null on a first install.</summary>
    public static string? LastTimestamp => _lastTimestamp;

    static string? StoredProgressTimeStamp()
    {
        var path = Path.Combine(Application.persistentDataPath, "SAVES", GameManager.GameDataFile + ".dat");
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > SaveService.MaxFileBytes) return null;
            var stamp = SaveJson.FromJson<GameSaveData>(File.ReadAllText(path, Encoding.ASCII)).TimeStamp;
            return string.IsNullOrEmpty(stamp) ? null : stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }

    void OnRecordLoaded()
    {
        if (GameManager.Instance?.saveService is { } service && !ReferenceEquals(service, _watchedService))
        {
            _watchedService = service;
            service.onSaveLoadCompleted.AddListener(OnSaveLoadCompleted);
        }
        OnSaveLoadCompleted();
    }

    static void OnSaveLoadCompleted()
    {
        if (!UsageAllowed)
        {
            _attributionRunning = false;
            return;
        }
        if (_setUpDone)
        {
            _attributionRunning = true;
            return;
        }
        _setUpDone = true;
        Write("analytics", "set_user_id", ("user_id", UID));
        // the key and store id go to the service only, never to a line
        _attributionRunning = true;
        Write("attribution", "start", ("customer_user_id", UID));
        Write("attribution", _lastTimestamp is null ? "af_app_install" : "af_app_launch");
        Write("social", "activate_app");
        Write("engine", "game_start");
        ReportDurationFromLastSession(_lastTimestamp);
    }

    static string ComputeUid()
    {
        string userName = AccountManager.Current.CurrentUser?.Name ?? "";
        string text = string.Create(CultureInfo.InvariantCulture, $"{SystemInfo.deviceUniqueIdentifier.GetHashCode()}{userName.GetHashCode()}");
        using var hmac = new HMACSHA1(RandomNumberGenerator.GetBytes(64));
        return Convert.ToHexString(hmac.ComputeHash(Encoding.UTF8.GetBytes(text)));
    }

    // ---- reports --------------------------------------------------------------------------------

    public static void ReportLevelStart(string sceneName, int buildIndex)
    {
        if (!UsageAllowed) return;
        Write("engine", "level_start", ("level_name", sceneName), ("level_index", (long)buildIndex));
        Write("analytics", "level_start", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex));
    }

    public static void ReportLevelRestart(string sceneName, int buildIndex)
    {
        if (!UsageAllowed) return;
        Write("engine", "level_restart", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex));
        Write("analytics", "level_restart", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex));
    }

    public static void ReportLevelQuit(string sceneName, int buildIndex)
    {
        if (!UsageAllowed) return;
        Write("engine", "level_quit", ("level_name", sceneName), ("level_index", (long)buildIndex));
        Write("analytics", "level_quit", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex));
    }

    public static void ReportLevelComplete(string sceneName, int buildIndex, LevelStats stats)
    {
        if (!UsageAllowed) return;
        (string, object)[] values =
        [
            ("total_duration_played", (double)stats.totalDurationPlayed),
            ("completed_level_duration", (double)stats.completedLevelDuration),
            ("attempts", (long)stats.attempts),
            ("restarts", (long)stats.restarts),
            ("rewinds_used", (long)stats.rewindsUsed),
            ("unique_interactions_discovered", (long)stats.uniqueIntertionsDiscovered),
            ("amount_interactions_used", (long)stats.amountOfInteractionsUsed),
        ];
        Write("engine", "level_complete", [("level_name", sceneName), ("level_index", (long)buildIndex), .. values]);
        Write("analytics", "level_completion", values);
    }

    public static void ReportPlayerDeath(EDeathType deathType, string sceneName, int buildIndex)
    {
        if (!UsageAllowed) return;
        Write("engine", "player_death", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex), ("death_type", (long)deathType));
        Write("analytics", "player_death", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex), ("death_type", deathType.ToString()));
    }

    public static void ReportSceneCutsceneSkipped(string sceneName, int buildIndex)
    {
        if (!UsageAllowed) return;
        Write("engine", "dialogue_skipped", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex));
        Write("analytics", "dialogue_skipped", ("scene_name", sceneName), ("scene_build_index", (long)buildIndex));
    }

    /// <summary>A tap on a social link; <paramref name="isVexhall"/> false names the studio's own accounts.</summary>
    public static void ReportSocialInteraction(bool isVexhall, ESocialType socialType)
    {
        if (!UsageAllowed) return;
        string name = socialType switch
        {
            ESocialType.Facebook => "social_facebook",
            ESocialType.Twitter => "social_twitter",
            ESocialType.Instagram => "social_instagram",
            ESocialType.Youtube => "social_youtube",
            ESocialType.Website => "social_website",
            _ => throw new ArgumentOutOfRangeException(nameof(socialType), socialType, null),
        };
        if (!isVexhall) name = name.Replace("social_", "social_ostrevane_", StringComparison.Ordinal);
        Write("engine", name);
        Write("analytics", name);
    }

    public static void ReportTutorialStart()
    {
        if (!UsageAllowed) return;
        Write("engine", "tutorial_start");
        Write("analytics", "tutorial_start");
        Write("attribution", "af_tutorial_start");
    }

    public static void ReportTutorialComplete()
    {
        if (!UsageAllowed) return;
        Write("engine", "tutorial_complete");
        Write("analytics", "tutorial_complete");
        Write("attribution", "af_tutorial_complete");
        Write("social", "fb_mobile_tutorial_completion");
    }

    public static void ReportScreenVisit(string currentScreenName, string fromScreenName)
    {
        if (!UsageAllowed) return;
        Write("engine", "screen_visit", ("screen_name", currentScreenName), ("from_screen", fromScreenName));
    }

    /// <summary>Seconds since a stored time stamp; nothing for one that does not read as a date and time.</summary>
    public static void ReportDurationFromLastSession(string? lastTimestamp)
    {
        if (!UsageAllowed) return;
        if (!DateTime.TryParse(lastTimestamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last)) return;
        double seconds = (DateTime.Now - last).TotalSeconds;
        Write("engine", "login_duration_from_last_session", ("duration_since_last_session", seconds));
        Write("analytics", "login_duration_from_last_session", ("duration_since_last_session", seconds));
    }

    // ---- the file ---------------------------------------------------------------------------------

    static void Write(string service, string name, params (string key, object value)[] parameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            json.WriteString("service", service);
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case long l: json.WriteNumber(key, l); break;
                    case double d: json.WriteNumber(key, d); break;
                    default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            lock (WriteLock)
            {
                Directory.CreateDirectory(Application.persistentDataPath);
                using var file = new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.WriteTo(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics: {LogFileName} could not be written ({e.Message})");
        }
    }
}
