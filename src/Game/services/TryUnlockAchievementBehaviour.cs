namespace Ostrevane.Achievements;

/// <summary>
/// Unlocks an achievement by id when a scene or cut-scene event calls <see cref="Unlock"/>, or, with
/// <see cref="unlockOnLevelComplete"/>, when its level is completed (an act's last level finishing the act).
/// </summary>
public class TryUnlockAchievementBehaviour : ScriptBehaviour
{
    public string internalAchievementId = "";
    public bool unlockOnLevelComplete;
    [NonSerialized] LevelManager? _level;

    protected override void Start()
    {
        if (!unlockOnLevelComplete || LevelManager.Instance is not { } level) return;
        _level = level;
        level.onLevelStop.AddListener(Unlock);
    }

    protected override void OnDestroy()
    {
        if (_level.Alive()) _level!.onLevelStop.RemoveListener(Unlock);
    }

    public void Unlock() => AchievementManager.Instance?.TryUnlockAchievement(internalAchievementId);
}
