/*
 * Starts the game on a prepared settings file, sends reports at chosen moments and reads the log
 * back as JSON. Start puts the services and save files in place before it creates the GameManager,
 * because start-up reads them. Lines and Names read the whole log again at each call, so a test
 * sees what has been written so far. Most tests wait for the message that the game data has
 * loaded, since the stored consent takes effect only then.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>Usage reports: nothing is set up or written before the player's consent, then JSON lines in Analytics.log.</summary>
public class AnalyticsTests : GameTest
{
    /// <summary>
    /// This alias is a marker: the user id test searches the log file and the logged messages for
    /// it and fails if it turns up.
    /// </summary>
    sealed class NamedServices : GameServices
    {
        public override string Alias => "Whiskers McTest";
    }

    string LogFile => Path.Combine(DataDir, AnalyticsManager.LogFileName);

    /// <summary>
    /// A log that does not exist gives an empty list, so the callers need no check of their own.
    /// Each line must be a complete JSON document, or the parse throws.
    /// </summary>
    List<System.Text.Json.JsonElement> Lines() => File.Exists(LogFile)
        ? File.ReadAllLines(LogFile).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList()
        : new();

    /// <summary>
    /// Joins service and name in file order, as in "engine:level_start", so one list comparison
    /// checks both what was sent and in which order.
    /// </summary>
    List<string> Names() => Lines().Select(l => $"{l.GetProperty("service").GetString()}:{l.GetProperty("name").GetString()}").ToList();

    /// <summary>
    /// With waitForStartUp false, the game and scene controllers are made by hand and only one
    /// frame is stepped. The caller then gets the game while the stored data is still loading and
    /// can report before consent is known.
    /// </summary>
    GameManager Start(bool storedChoice, string? previousStamp = null, bool waitForStartUp = true)
    {
        GameServices.Current = new NamedServices();
        new SaveService().SaveData(GameManager.SettingsDataFile, new SettingsSaveData { allowUsageData = storedChoice });
        // Leaves a saved game holding nothing but its time stamp, which is enough to count as a
        // previous run. WriteAllText creates no folders, so SAVES must exist by now.
        if (previousStamp is not null) File.WriteAllText(Path.Combine(DataDir, "SAVES", "GameData.dat"), $"{{\"TimeStamp\":\"{previousStamp}\"}}");
        if (waitForStartUp) return Fixture.GameCore().Game;
        var gm = new GameObject("GameController").AddComponent<GameManager>();
        new GameObject("SceneController").AddComponent<SceneController>();
        Frame();
        return gm;
    }

    public enum Moment { BeforeLoad, AfterLoad, AfterConsentSaved }

    [Theory]
    [InlineData(false, Moment.BeforeLoad, false)]
    [InlineData(true, Moment.BeforeLoad, true)]
    [InlineData(false, Moment.AfterLoad, false)]
    [InlineData(true, Moment.AfterLoad, true)]
    [InlineData(false, Moment.AfterConsentSaved, true)]
    [InlineData(true, Moment.AfterConsentSaved, true)]
    public void Reports_and_the_set_up_wait_for_consent(bool storedChoice, Moment moment, bool written)
    {
        // Only BeforeLoad takes the short start; the other two moments go through the full
        // fixture.
        var gm = Start(storedChoice, waitForStartUp: moment != Moment.BeforeLoad);
        if (moment == Moment.BeforeLoad)
        {
            AnalyticsManager.ReportLevelStart("Act_1_Level_1_Turning_Point", 4);
            Assert.False(File.Exists(LogFile));
            Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
            // the held set-up follows the stored choice once it has loaded; the early report stays unsent
            Assert.Equal(storedChoice, File.Exists(LogFile));
            Assert.DoesNotContain("engine:level_start", Names());
            return;
        }
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        if (moment == Moment.AfterConsentSaved)
        {
            gm.SettingsSaveData.allowUsageData = true;
            // No frame is stepped between this save and the assertions below, so the set-up has to
            // happen within the calls themselves. With a stored false, this is the step that turns
            // the expected result to written.
            gm.saveService!.SaveData(GameManager.SettingsDataFile, gm.SettingsSaveData, false);
        }
        AnalyticsManager.ReportLevelStart("Act_1_Level_1_Turning_Point", 4);

        Assert.Equal(written, File.Exists(LogFile));
        Assert.Equal(written, AnalyticsManager.SetUpDone);
        if (!written) return;
        // The whole list is compared, so an extra, missing or reordered line fails. The single
        // level start report accounts for the last two entries, one per service, which is why the
        // final line read below is the analytics one.
        Assert.Equal(["analytics:set_user_id", "attribution:start", "attribution:af_app_install", "social:activate_app", "engine:game_start",
                      "engine:level_start", "analytics:level_start"], Names());
        var start = Lines()[^1];
        Assert.Equal("Act_1_Level_1_Turning_Point", start.GetProperty("parameters").GetProperty("scene_name").GetString());
        Assert.Equal(4, start.GetProperty("parameters").GetProperty("scene_build_index").GetInt64());
        Assert.True(DateTime.TryParse(start.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
    }

    [Fact]
    public void Withdrawn_consent_stops_the_reports_at_once_and_the_set_up_runs_once()
    {
        var gm = Start(true);
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        // Counted after the set-up has written its lines. Neither the report sent without consent
        // nor the save that stores the refusal may add to this number.
        int lines = Lines().Count;
        gm.SettingsSaveData.allowUsageData = false;
        AnalyticsManager.ReportTutorialStart();
        gm.saveService!.SaveData(GameManager.SettingsDataFile, gm.SettingsSaveData, false);
        Assert.Equal(lines, Lines().Count);
        Assert.False(AnalyticsManager.AttributionRunning);

        gm.SettingsSaveData.allowUsageData = true;
        gm.saveService.SaveData(GameManager.SettingsDataFile, gm.SettingsSaveData, false);
        Assert.True(AnalyticsManager.AttributionRunning);
        // Giving consent again restarts attribution, but the game start stays at one line because
        // the set-up is not repeated.
        Assert.Single(Names(), n => n == "engine:game_start");
    }

    [Fact]
    public void A_previous_run_is_a_launch_measured_from_its_time_stamp()
    {
        // The invariant format keeps whole seconds only. Two hours are 7200 seconds, and the
        // accepted range of 7100 to 7300 leaves room for that rounding and for the time start-up
        // takes.
        var previous = DateTime.Now.AddHours(-2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Directory.CreateDirectory(Path.Combine(DataDir, "SAVES"));
        Start(true, previous);
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        Assert.Contains("attribution:af_app_launch", Names());
        Assert.DoesNotContain("attribution:af_app_install", Names());
        // The duration is expected on the last analytics line, so a new analytics event written
        // after it during start-up would break this lookup.
        var duration = Lines().Last(l => l.GetProperty("service").GetString() == "analytics").GetProperty("parameters").GetProperty("duration_since_last_session").GetDouble();
        Assert.InRange(duration, 7100, 7300);
        Assert.Equal(previous, AnalyticsManager.LastTimestamp);
    }

    [Fact]
    public void The_user_id_is_made_once_and_no_line_carries_the_name_or_the_keys()
    {
        // Both values are set before the start so that the set-up runs with them present;
        // otherwise the search for them further down would prove nothing.
        ServiceSettings.Current.attributionDevKey = "KEY0123456789ABCDEFGHIJ";
        ServiceSettings.Current.storeAppId = "id987654321";
        Start(true);
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        Assert.Matches("^[0-9A-F]{40}$", AnalyticsManager.UID);
        // Reads the property twice, which would catch an id generated anew at each access.
        Assert.Equal(AnalyticsManager.UID, AnalyticsManager.UID);
        Assert.Contains(Lines(), l => l.GetProperty("parameters").TryGetProperty("user_id", out var u) && u.GetString() == AnalyticsManager.UID);
        AnalyticsManager.ReportPlayerDeath(EDeathType.Lazer, "Act_6_Level_1_Blink_Across", 41);
        AnalyticsManager.ReportSocialInteraction(false, AnalyticsManager.ESocialType.Website);
        AnalyticsManager.ReportSocialInteraction(true, AnalyticsManager.ESocialType.Youtube);

        // The service is matched as well as the name because one report can write the same name
        // for two services, as the level start does, and Single throws on a second match.
        Assert.Equal("Lazer", Lines().Single(l => l.GetProperty("service").GetString() == "analytics" && l.GetProperty("name").GetString() == "player_death")
            .GetProperty("parameters").GetProperty("death_type").GetString());
        Assert.Contains("analytics:social_ostrevane_website", Names());
        Assert.Contains("analytics:social_youtube", Names());
        string all = File.ReadAllText(LogFile) + string.Join("\n", Logged);
        foreach (var secret in new[] { "Whiskers McTest", "KEY0123456789ABCDEFGHIJ", "id987654321" }) Assert.DoesNotContain(secret, all);
        // This matches a whole logged entry, so the sign-in message must end right after its
        // separator with no name behind it.
        Assert.Contains("Account Manager :: User Signed In :: ", Logged);
        // A cast can produce a number the enum does not define; such a value must throw rather
        // than be logged under some name.
        Assert.Throws<ArgumentOutOfRangeException>(() => AnalyticsManager.ReportSocialInteraction(true, (AnalyticsManager.ESocialType)5));
    }
}
