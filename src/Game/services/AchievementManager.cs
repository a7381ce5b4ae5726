namespace Ostrevane.Achievements;

/// <summary>The achievements; here only the death count per kind (the run-over kinds count as one).</summary>
public class AchievementManager : ScriptBehaviour
{
    static AchievementManager? _instance;

    public readonly Dictionary<EDeathType, int> deathCounts = new();

    public static AchievementManager? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<AchievementManager>();
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    public void TryUnlockDeathAchievement(EDeathType type)
    {
        if (type is EDeathType.RunOverFront or EDeathType.RunOverLeft or EDeathType.RunOverBack) type = EDeathType.RunOverRight;
        deathCounts[type] = deathCounts.GetValueOrDefault(type) + 1;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
