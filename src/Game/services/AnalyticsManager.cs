namespace Ostrevane;

/// <summary>
/// Usage-analytics facade. No analytics service is wired on the desktop yet: reports are written as
/// development log lines, and only when the player allowed usage data.
/// </summary>
public class AnalyticsManager
{
    /// <summary>Statistics of one completed level.</summary>
    public class LevelStats
    {
        public float totalDurationPlayed, completedLevelDuration;
        public int attempts, rewindsUsed, uniqueIntertionsDiscovered, amountOfInteractionsUsed, restarts;
    }

    /// <summary>The player's consent as the settings record holds it now, so a change applies at once.</summary>
    public static bool UsageAllowed => GameManager.Instance?.SettingsSaveData.allowUsageData ?? false;

    public AnalyticsManager()
    {
        var gm = GameManager.Instance;
        gm?.onSettingsSaveDataLoaded.AddListener(OnSettingsLoaded);
    }

    static void OnSettingsLoaded()
    {
        if (UsageAllowed) Report("game_start");
    }

    public static void ReportLevelStart(string sceneName, int buildIndex) =>
        Report($"level_start scene_name={sceneName} scene_build_index={buildIndex}");

    public static void ReportLevelComplete(string sceneName, int buildIndex, LevelStats stats) =>
        Report($"level_complete scene_name={sceneName} scene_build_index={buildIndex} duration={stats.completedLevelDuration} attempts={stats.attempts}");

    public static void ReportPlayerDeath(EDeathType deathType, string sceneName, int buildIndex) =>
        Report($"player_death scene_name={sceneName} scene_build_index={buildIndex} death_type={deathType}");

    public static void ReportSceneCutsceneSkipped(string sceneName, int buildIndex) =>
        Report($"cutscene_skipped scene_name={sceneName} scene_build_index={buildIndex}");

    public static void ReportTutorialStart() => Report("tutorial_start");

    public static void ReportLevelRestart(string sceneName, int buildIndex) =>
        Report($"level_restart scene_name={sceneName} scene_build_index={buildIndex}");

    public static void ReportLevelQuit(string sceneName, int buildIndex) =>
        Report($"level_quit scene_name={sceneName} scene_build_index={buildIndex}");

    static void Report(string line)
    {
        if (UsageAllowed) Log.Dev("ANALYTICS :: " + line);
    }
}
