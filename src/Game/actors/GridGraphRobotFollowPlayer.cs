namespace Ostrevane;

/// <summary>
/// The chaser robot. This early version holds what the world-turn runner needs; its path search and walk
/// belong to the chaser's own code.
/// </summary>
public class GridGraphRobotFollowPlayer : ScriptBehaviour
{
    public bool moving;
    public bool stunned;
    public bool isFriendlyRobot;

    [NonSerialized] protected List<Vector3> cachedPath = new();

    protected override void Start() => LevelManager.Instance?.AiManager.AddGridGraphRobotToCache(this);

    /// <summary>Its world-turn step: walks the cached path.</summary>
    public virtual void UpdatePosition() { }

    /// <summary>Starts the path search towards a position; the routine ends when the path is known.</summary>
    public virtual RoutineHandle CalculatePathToPosition(Vector3 target) => RoutineHandle.None;

    public IReadOnlyList<Vector3> GetCachedPath() => cachedPath;

    public void ClearPathCache() => cachedPath.Clear();

    /// <summary>World turns the robot stays stunned.</summary>
    [NonSerialized] public int stunCount;

    /// <summary>Stuns the robot for a number of world turns, with the two undo steps that give back its earlier stun.</summary>
    public virtual void Stun(int duration)
    {
        int wasCount = stunCount;
        bool wasStunned = stunned;
        stunCount = Math.Max(stunCount, duration);
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            stunCount = wasCount;
            done.Invoke();
        }, false);
        stunned = true;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            stunned = wasStunned;
            done.Invoke();
        }, false);
    }
}
