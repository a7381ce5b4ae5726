namespace Mindpaw.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,
    /// <summary>The target is out of reach; the path ends as close to it as it can.</summary>
    Partial,
    /// <summary>No path (no pathfinding object or no walkable cell).</summary>
    Invalid,
}
