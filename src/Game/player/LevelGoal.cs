namespace Ostrevane;

/// <summary>The level exit; here only the flag that the exit sequence has begun.</summary>
public class LevelGoal : ScriptBehaviour
{
    public static LevelGoal? instance { get; private set; }

    /// <summary>True once the cat reached the exit.</summary>
    public static bool Ending => instance is { } g && g.ending;

    public bool ending;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
