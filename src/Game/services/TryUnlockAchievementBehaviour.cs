namespace Ostrevane.Achievements;

/// <summary>Unlocks an achievement by id when a scene or cut-scene event calls <see cref="Unlock"/>.</summary>
public class TryUnlockAchievementBehaviour : ScriptBehaviour
{
    public string internalAchievementId = "";

    public void Unlock() => AchievementManager.Instance?.TryUnlockAchievement(internalAchievementId);
}
