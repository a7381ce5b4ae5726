namespace Ostrevane;

/// <summary>The level exit; here only the flag that the exit sequence has begun.</summary>
public class LevelGoal : ScriptBehaviour
{
    static LevelGoal? _instance;

    public static LevelGoal? instance => _instance.OrNull();

    /// <summary>True once the cat reached the exit.</summary>
    public static bool Ending => instance is { } g && g.ending;

    public bool ending;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
