namespace Ostrevane.Achievements;

/// <summary>The achievements; here only the death count per kind (the run-over kinds count as one).</summary>
public class AchievementManager : ScriptBehaviour
{
    public readonly Dictionary<EDeathType, int> deathCounts = new();

    public static AchievementManager? Instance => Singleton<AchievementManager>.Instance;

    protected override void Awake() => Singleton<AchievementManager>.Set(this);

    public void TryUnlockDeathAchievement(EDeathType type)
    {
        if (type is EDeathType.RunOverFront or EDeathType.RunOverLeft or EDeathType.RunOverBack) type = EDeathType.RunOverRight;
        deathCounts[type] = deathCounts.GetValueOrDefault(type) + 1;
    }
}
