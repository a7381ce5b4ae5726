/*
 * Checks how achievements are counted, unlocked, reported to the game services and saved, using
 * the game's own achievement and collectable assets. The constructor installs recording services,
 * waits for the saved data to load and then creates the skin controller and the achievement
 * manager. Tests call the manager or raise game events, then compare the achievement record, the
 * unlocked skins and the list of reports. The expected numbers, such as 184 finds, 8 groups and 26
 * granted skins, are tied to those assets and must change along with them.
 */
using Corvella.Collectable;
using Corvella.Skins;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.Achievements;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>Achievements against the game's own data: deaths, groups, the security cameras, all finds, the services.</summary>
public class AchievementTests : GameTest
{
    /// <summary>Game services that keep every report and can refuse them.</summary>
    sealed class RecordingServices : GameServices
    {
        /// <summary>
        /// Filled before the refusal is looked at, so refused reports are listed too; accepted ones
        /// also go on to the base class.
        /// </summary>
        public readonly List<(string id, double percent)> Reports = new();
        public string? Refusal;

        public override void ReportProgress(string id, double percent, Action<bool, string> done)
        {
            Reports.Add((id, percent));
            if (Refusal is null) base.ReportProgress(id, percent, done);
            else done(false, Refusal);
        }
    }

    readonly RecordingServices services = new();
    readonly GameManager gm;
    readonly AchievementManager achievements;

    public AchievementTests()
    {
        // The order matters: the services are replaced before anything can report to them, the
        // loaded data must be there before the manager reads it, and no test starts until the
        // manager says it is ready.
        GameServices.Current = services;
        gm = Fixture.GameCore().Game;
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data") && Logged.Contains("Loaded Cheevos")));
        new GameObject("Skins").AddComponent<SkinController>();
        achievements = new GameObject("Achievements").AddComponent<AchievementManager>();
        Assert.True(WaitFor(() => achievements.Ready));
    }

    /// <summary>
    /// Read afresh from the game manager on each use, so checks see the current record even if it
    /// has been replaced.
    /// </summary>
    AchievementSaveData Record => gm.AchievementSaveData;

    /// <summary>
    /// Each report is the count over the target: fire needs 3 deaths, giving 33.3, 66.7 and 100.
    /// The run-over deaths share one achievement that needs 5, so three directions give 20, 40 and
    /// 60. In the last case the middle 33.3 belongs to the laser death, so debris still stands at
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { EDeathType.Fire }, "DEATH_FIRE", 1, new[] { 100.0 / 3 }, false)]
    [InlineData(new[] { EDeathType.Fire, EDeathType.Fire }, "DEATH_FIRE", 2, new[] { 100.0 / 3, 200.0 / 3 }, false)]
    [InlineData(new[] { EDeathType.Fire, EDeathType.Fire, EDeathType.Fire }, "DEATH_FIRE", 3, new[] { 100.0 / 3, 200.0 / 3, 100 }, true)]
    [InlineData(new[] { EDeathType.RunOverBack, EDeathType.RunOverFront, EDeathType.RunOverLeft }, "DEATH_RUNOVERRIGHT", 3, new[] { 20.0, 40, 60 }, false)]
    [InlineData(new[] { EDeathType.Debris, EDeathType.Lazer, EDeathType.Debris }, "DEATH_DEBRIS", 2, new[] { 100.0 / 3, 100.0 / 3, 200.0 / 3 }, false)]
    public void Deaths_count_by_kind_report_their_share_and_unlock_with_their_skin(EDeathType[] deaths, string id, int count, double[] reported, bool unlocked)
    {
        foreach (var d in deaths) achievements.TryUnlockDeathAchievement(d);
        Assert.Equal(count, Record.ProgressableAchievements!.Single(p => p.Achievement == id).Progress);
        Assert.Equal(reported, services.Reports.Select(r => r.percent), new Tolerance());
        Assert.Equal(unlocked, Record.UnlockedAchievements!.Contains(id));
        string skin = achievements.GetAchievement(id)!.TargetSkin!.SkinName;
        Assert.Equal(unlocked, gm.GameSaveData.UnlockedSkins.Contains(skin));
        Assert.True(achievements.achievementDataChanged);
    }

    sealed class Tolerance : IEqualityComparer<double>
    {
        /// <summary>
        /// Thirds are not exact in floating point, so shares within 1e-9 count as equal. The
        /// constant hash keeps that consistent, since values that compare equal must also hash
        /// alike.
        /// </summary>
        public bool Equals(double a, double b) => Math.Abs(a - b) < 1e-9;
        public int GetHashCode(double d) => 0;
    }

    [Fact]
    public void Every_skin_but_the_first_is_granted_by_exactly_one_achievement()
    {
        var granted = achievements._achievements.Select(a => a.TargetSkin?.SkinName).ToList();
        Assert.DoesNotContain(null, granted);
        // Names run from Skin2 to Skin27, with both sides sorted as text. Because whole lists are
        // compared, a skin granted twice fails just as a missing one does.
        Assert.Equal(Enumerable.Range(2, 26).Select(i => "Skin" + i).Order(), granted.Order());
        Assert.Equal(8, achievements._collectableGroupMap.Count);
        Assert.NotNull(achievements.collectedAllGroupsAchievement);
        Assert.NotEmpty(achievements.securityCameraAchievement!.secutiryCamTargets);
    }

    [Theory]
    [InlineData("NO_SUCH_ACHIEVEMENT", "no achievement")]
    [InlineData("", "no achievement")]
    public void Unknown_ids_log_a_line_and_change_nothing(string id, string line)
    {
        achievements.TryUnlockAchievement(id);
        Assert.Empty(Record.UnlockedAchievements!);
        Assert.Empty(services.Reports);
        // The changed flag must stay false, so an unknown id does not cause a save either.
        Assert.False(achievements.achievementDataChanged);
        Assert.Contains(Logged, l => l.Contains(line));
    }

    [Fact]
    public void An_achievement_without_a_skin_unlocks_alone_and_logs_the_missing_skin()
    {
        var bare = DataAsset.Create<Achievement>();
        bare.internalAchievementId = "BARE";
        achievements._achievements = [.. achievements._achievements, bare];
        // Lookup by id goes through the maps, so they are rebuilt after the list grows; otherwise
        // the new id would be unknown.
        achievements.BuildMaps();
        achievements.TryUnlockAchievement("BARE");
        Assert.Contains("BARE", Record.UnlockedAchievements!);
        // Skin1 is there from the start, so this shows that no other skin was granted.
        Assert.Equal(["Skin1"], gm.GameSaveData.UnlockedSkins);
        Assert.Contains(Logged, l => l.Contains("names no skin"));
    }

    [Fact]
    public void A_refused_report_is_logged_and_the_unlock_is_kept()
    {
        services.Refusal = "signed out";
        achievements.TryUnlockAchievement("ACT_1_COMPLETE");
        Assert.Contains("ACT_1_COMPLETE", Record.UnlockedAchievements!);
        Assert.Contains(Logged, l => l.Contains("Unable to report achievement on platform: signed out"));
        Assert.False(services.Progress.ContainsKey("ACT_1_COMPLETE"));

        services.Refusal = null;
        achievements.TryUnlockAchievement("ACT_1_COMPLETE");
        // Still one report, the refused one: an achievement that is already unlocked is not
        // reported again, even when the services would now accept it.
        Assert.Single(services.Reports);
    }

    [Fact]
    public void A_security_camera_found_twice_counts_once_and_all_of_them_unlock()
    {
        var targets = achievements.securityCameraAchievement!.secutiryCamTargets.Select(c => c.collectableName).ToArray();
        achievements.TryUnlockAchievementForSecurityCamera(targets[0]);
        achievements.TryUnlockAchievementForSecurityCamera(targets[0]);
        achievements.TryUnlockAchievementForSecurityCamera("CG01_01");
        // Neither the repeat nor the name CG01_01 adds an entry; the list holds the first camera
        // once.
        Assert.Equal([targets[0]], Record.securityCameraProgress!);
        // The loop includes the first camera again, so the unlock depends on the set being
        // complete and not on the number of calls.
        foreach (var t in targets) achievements.TryUnlockAchievementForSecurityCamera(t);
        Assert.Contains("SECURITY_CAMERAS", Record.UnlockedAchievements!);
    }

    /// <summary>
    /// Builds names in groups of 23: 0 gives CG01_01, 22 gives CG01_23, 23 gives CG02_01 and 183
    /// gives CG08_23. That makes 184 names fill eight groups, and a 185th opens a ninth.
    /// </summary>
    static List<InteractableData> Finds(int n) =>
        Enumerable.Range(0, n).Select(i => new InteractableData { InteractableName = $"CG{i / 23 + 1:00}_{i % 23 + 1:00}" }).ToList();

    [Theory]
    [InlineData(183, false)]
    [InlineData(184, true)]
    [InlineData(185, false)]
    public void The_all_collectables_check_at_the_first_turn_needs_exactly_184_finds_and_runs_once(int finds, bool unlocks)
    {
        gm.GameSaveData.interactableData = Finds(finds);
        gm.onPlayerTurnStarted.Invoke();
        Assert.Equal(unlocks, Record.UnlockedAchievements!.Contains("COLLECT_ALL"));

        // The first turn used up the check, so reaching 184 afterwards changes nothing: the cases
        // of 183 and 185 stay locked.
        gm.GameSaveData.interactableData = Finds(184);
        gm.onPlayerTurnStarted.Invoke();
        Assert.Equal(unlocks, Record.UnlockedAchievements!.Contains("COLLECT_ALL"));
    }

    [Fact]
    public void The_last_find_of_a_group_unlocks_its_achievement_through_the_viewer_record()
    {
        // The viewer finds a collectable's group through this shared list, so it is filled before
        // finds are recorded.
        CollectableViewer.groups = Resources.LoadAll<CollectableGroup>("Collectables");
        Assert.Equal(8, CollectableViewer.groups.Length);
        Assert.Equal(184, CollectableViewer.groups.Sum(g => g.collectables.Count));
        var group = CollectableViewer.groups[1];
        // All but the last find are recorded first, and the achievement must still be locked. The
        // final one then unlocks it and its skin, with no direct call to the manager.
        foreach (var c in group.collectables.Take(group.collectables.Count - 1)) CollectableViewer.RecordFind(gm.GameSaveData, c, 12);
        Assert.DoesNotContain("COLLECT_GROUP_02", Record.UnlockedAchievements!);
        CollectableViewer.RecordFind(gm.GameSaveData, group.collectables[^1], 12);
        Assert.Contains("COLLECT_GROUP_02", Record.UnlockedAchievements!);
        Assert.Contains(achievements.GetAchievement("COLLECT_GROUP_02")!.TargetSkin!.SkinName, gm.GameSaveData.UnlockedSkins);
    }

    [Fact]
    public void After_one_change_every_level_unload_writes_the_achievement_file()
    {
        string file = Path.Combine(DataDir, "SAVES", GameManager.AchievementDataFile + ".dat");
        achievements.SaveIfChanged();
        // Saving runs in a tagged routine, so the test waits until none is left before it reads
        // the file.
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0));
        var before = File.GetLastWriteTimeUtc(file);
        Assert.DoesNotContain("ACT_2_COMPLETE", File.ReadAllText(file));

        achievements.TryUnlockAchievement("ACT_2_COMPLETE");
        achievements.SaveIfChanged();
        // Waits for the routine to end and for the new id to be in the file, so the write itself
        // is proved and not just the end of the routine.
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0 && File.ReadAllText(file).Contains("ACT_2_COMPLETE")));
        // Equal times are allowed, because two writes close together can carry the same timestamp.
        Assert.True(File.GetLastWriteTimeUtc(file) >= before);
    }
}
