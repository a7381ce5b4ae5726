/*
 * StartUp loads the assets, builds the lookups and only then subscribes to the turn and unload
 * events. The group, camera and death methods each test their own rule against the save record and
 * pass the achievement's id to TryUnlockAchievement, which alone adds to the list of unlocks.
 * Changes stay in the record in memory and raise achievementDataChanged, which SaveIfChanged
 * checks when a level unloads. Without a record from GameManager, unlock requests are dropped.
 */
using Corvella.Collectable;
using Corvella.Skins;
using Ostrevane.SaveSystem;

namespace Ostrevane.Achievements;

/// <summary>
/// The achievements: group, all-collectables, security-camera and death achievements, and any other by id. An unlock
/// goes into the achievement record, grants its skin and is reported to the game services; the record is saved at
/// the next level unload. Data that names no achievement, no skin or no group logs a line and changes nothing.
/// </summary>
public class AchievementManager : ScriptBehaviour
{
    public const string AchievementsFolder = "Achievements";
    /// <summary>Every collectable of the game: the all-collectables test compares the find count with it.</summary>
    public const int TotalCollectables = 184;

    [NonSerialized] public Achievement[] _achievements = [];
    [NonSerialized] public readonly Dictionary<string, Achievement> _achievementMap = new();
    /// <summary>
    /// Group name to index in _achievements, so that array must not be replaced or reordered
    /// without calling BuildMaps again.
    /// </summary>
    [NonSerialized] public readonly Dictionary<string, int> _collectableGroupMap = new();
    [NonSerialized] public Achievement? collectedAllGroupsAchievement;
    [NonSerialized] public Achievement? securityCameraAchievement;
    [NonSerialized] public bool achievementDataChanged;
    [NonSerialized] bool _ready;
    /// <summary>
    /// Kept from StartUp so that OnDestroy removes the listener from the same controller it was
    /// added to.
    /// </summary>
    [NonSerialized] SceneController? _sceneHooks;

    public GameObject? popup;

    public static AchievementManager? Instance => Singleton<AchievementManager>.Instance;

    /// <summary>True once the maps are built.</summary>
    public bool Ready => _ready;

    protected override void Awake() => Singleton<AchievementManager>.Set(this);

    protected override void Start() => StartRoutine(StartUp());

    protected override void OnDestroy()
    {
        GameManager.Instance?.onPlayerTurnStarted.RemoveListener(UnlockAllCheck);
        _sceneHooks?.onLevelUnlaoded.RemoveListener(SaveIfChanged);
        Singleton<AchievementManager>.Forget(this);
    }

    IEnumerator StartUp()
    {
        popup.OrNull()?.SetActive(false);
        _achievements = Resources.LoadAll<Achievement>(AchievementsFolder);
        // The maps are built a frame after the load; until then the lookup by id is empty and an
        // unlock request only logs a warning.
        yield return null;
        BuildMaps();
        // Added after BuildMaps because the check needs collectedAllGroupsAchievement, which is
        // set there.
        GameManager.Instance?.onPlayerTurnStarted.AddListener(UnlockAllCheck);
        _sceneHooks = SceneController.Instance;
        _sceneHooks?.onLevelUnlaoded.AddListener(SaveIfChanged);
    }

    /// <summary>Fills the lookups from <see cref="_achievements"/>; the first asset per id and per group wins.</summary>
    public void BuildMaps()
    {
        _achievementMap.Clear();
        _collectableGroupMap.Clear();
        for (int i = 0; i < _achievements.Length; i++)
        {
            var a = _achievements[i];
            _achievementMap.TryAdd(a.internalAchievementId, a);
            if (a.IsCollectableGroupAchievement && a.TargetGroup is { } g) _collectableGroupMap.TryAdd(g.name, i);
            // Unlike the maps, this and the camera achievement take the last matching asset.
            if (a.IsUnlockAllCollectables) collectedAllGroupsAchievement = a;
            if (a.IsSecutioryCamAchievement) securityCameraAchievement = a;
        }
        _ready = true;
    }

    /// <summary>
    /// Fetched anew at each ask, so a record replaced by GameManager is picked up; null without a
    /// manager.
    /// </summary>
    static AchievementSaveData? Record => GameManager.Instance?.AchievementSaveData;

    public Achievement? GetAchievement(string id) => _achievementMap.GetValueOrDefault(id);

    public bool IsAchivementsSupportedOnThisPlatform() => true;

    public void TryUnlockAchievement(string internalAchievementId)
    {
        if (Record is not { } record) return;
        if (!_achievementMap.TryGetValue(internalAchievementId ?? "", out var achievement))
        {
            Log.Warning($"Achievements: no achievement \"{internalAchievementId}\"; nothing unlocked");
            return;
        }
        var unlocked = record.UnlockedAchievements ?? [];
        // An id already in the record ends here, so callers may ask repeatedly without a second
        // entry or report.
        if (unlocked.Contains(achievement.internalAchievementId)) return;
        // The list is an array, so an unlock stores a new, longer one; a copy read earlier does
        // not contain it.
        record.UnlockedAchievements = [.. unlocked, achievement.internalAchievementId];
        achievementDataChanged = true;
        GrantSkin(achievement);
        Report(achievement.internalAchievementId, 100);
    }

    static void GrantSkin(Achievement achievement)
    {
        if (achievement.TargetSkin is not { } skin)
        {
            Log.Warning($"Achievements: \"{achievement.internalAchievementId}\" names no skin; no skin unlocked");
            return;
        }
        SkinController.Instance?.TryUnlockNewSkin(skin);
    }

    /// <summary>
    /// Percent runs from 0 to 100. A failed report is only logged, and the unlock stays in the
    /// record.
    /// </summary>
    static void Report(string id, double percent) =>
        GameServices.Current.ReportProgress(id, percent, (ok, error) =>
        {
            if (!ok) Log.Error("Unable to report achievement on platform: " + error);
        });

    public void TryUnlockAchievementForGroup(CollectableGroup group)
    {
        if (Record is not { } record) return;
        if (!_collectableGroupMap.TryGetValue(group.name, out int index))
        {
            Log.Warning($"Achievements: group {group.name} has no achievement");
            return;
        }
        var achievement = _achievements[index];
        TryUnlockAchievement(achievement.internalAchievementId);
        // TryUnlockAchievement returns early for an achievement already in the record and then
        // grants no skin, so the skin is asked for here as well.
        if (achievement.TargetSkin is { } skin) SkinController.Instance?.TryUnlockNewSkin(skin);

        // Read after the unlock above, because that call replaces the array.
        var unlocked = record.UnlockedAchievements ?? [];
        if (unlocked.Length >= _collectableGroupMap.Count
            && _collectableGroupMap.Values.Any(i => !unlocked.Contains(_achievements[i].internalAchievementId))) return;
        // Without a GameManager the count is 0, which cannot match the total.
        int finds = GameManager.Instance?.GameSaveData.interactableData.Count ?? 0;
        Log.Dev("Achievements: finds " + finds);
        if (finds == TotalCollectables && collectedAllGroupsAchievement is { } all) TryUnlockAchievement(all.internalAchievementId);
    }

    /// <summary>The first player turn after the start: a complete find list unlocks the all-collectables achievement; runs once.</summary>
    public void UnlockAllCheck()
    {
        if (GameManager.Instance is { } gm)
        {
            if (gm.GameSaveData.interactableData.Count == TotalCollectables && collectedAllGroupsAchievement is { } all
                && !(Record?.UnlockedAchievements ?? []).Contains(all.name))
                TryUnlockAchievement(all.internalAchievementId);
            // Removed whether or not the list was complete, so later turns skip the check; finds
            // made later are tested by TryUnlockAchievementForGroup.
            gm.onPlayerTurnStarted.RemoveListener(UnlockAllCheck);
        }
    }

    public void TryUnlockAchievementForSecurityCamera(string collectableName)
    {
        if (Record is not { } record || securityCameraAchievement is not { } cam) return;
        // A name that is not among the camera targets leaves the progress untouched.
        if (!cam.secutiryCamTargets.Any(c => c && c.collectableName == collectableName)) return;
        var progress = record.securityCameraProgress ?? [];
        // Each name is stored once, so finding the same target again does not advance the count:
        // with three targets, the third different name unlocks.
        if (!progress.Contains(collectableName))
        {
            record.securityCameraProgress = progress = [.. progress, collectableName];
            achievementDataChanged = true;
        }
        // Also tested when the name was already stored, so a full list still leads to the unlock
        // if the record lacks it.
        if (progress.Length >= cam.secutiryCamTargets.Length) TryUnlockAchievement(cam.internalAchievementId);
    }

    /// <summary>Counts a death by its kind (the run-over kinds as one) and unlocks or reports its achievement.</summary>
    public void TryUnlockDeathAchievement(EDeathType type)
    {
        if (Record is not { } record) return;
        // Folded before the lookup, so an achievement for being run over must carry RunOverRight;
        // an asset with one of the other three kinds is not matched.
        if (type is EDeathType.RunOverFront or EDeathType.RunOverLeft or EDeathType.RunOverBack) type = EDeathType.RunOverRight;
        // The first matching asset wins, and a kind of death without an achievement is not
        // counted.
        var achievement = _achievements.FirstOrDefault(a => a.IsDeathAchievement && a.DeathType == type);
        if (achievement is null) return;
        var entries = record.ProgressableAchievements ?? [];
        int count = 0;
        bool matched = false;
        foreach (var e in entries)
        {
            if (e.Achievement != achievement.internalAchievementId) continue;
            // Changes the entry held by the record in place; should several entries share the id,
            // each goes up and the last one gives the count.
            e.Progress++;
            count = e.Progress;
            matched = true;
        }
        if (!matched)
        {
            // The first death of a kind has no entry yet, so one is added with a progress of 1.
            entries = [.. entries, new AchievementSaveData.ProgressableAchievement { Achievement = achievement.internalAchievementId, Progress = 1 }];
            count = 1;
        }
        record.ProgressableAchievements = entries;
        achievementDataChanged = true;
        // With 10 deaths required, the third reports 3 / 10 * 100 = 30 percent; the cast to double
        // keeps integer division from making that 0. From the tenth on this branch runs at each
        // death, and the record check in TryUnlockAchievement prevents a second unlock.
        if (count >= achievement.DeathCountRequired)
        {
            TryUnlockAchievement(achievement.internalAchievementId);
            if (achievement.TargetSkin is { } skin) SkinController.Instance?.TryUnlockNewSkin(skin);
        }
        else Report(achievement.internalAchievementId, (double)count / achievement.DeathCountRequired * 100.0);
    }

    /// <summary>Level unload: once the record has changed, every unload writes it.</summary>
    public void SaveIfChanged()
    {
        if (achievementDataChanged) GameManager.Instance?.SaveAchievementData();
    }
}
