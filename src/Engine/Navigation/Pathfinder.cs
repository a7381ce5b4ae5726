using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// The level's pathfinding object: its grid graphs, scanned when it starts and on <see cref="Scan"/>. One is active at
/// a time (the earliest enabled of those still enabled); <see cref="Seeker"/>s and <see cref="NavGrid"/> search its graphs.
/// </summary>
public sealed class Pathfinder : ScriptBehaviour
{
    public List<GridGraph> graphs = new();
    public bool scanOnStart = true;

    static readonly List<Pathfinder> _live = new();

    /// <summary>The active pathfinding object, or null.</summary>
    public static Pathfinder? active => _live.Count > 0 ? _live[0] : null;
    /// <summary>Whether a pathfinding object is active.</summary>
    public static bool IsActive => active is not null;

    /// <summary>What scans ask about colliders. Tests set their own; reset with the engine.</summary>
    public static INavigationObstacleSource obstacleSource { get; set; } = new PhysicsObstacleSource();

    protected override void OnEnable()
    {
        if (active is { } other) Log.Warning($"Navigation: {name} is a second pathfinding object; {other.name} stays active");
        _live.Add(this);
    }

    protected override void OnDisable() => _live.Remove(this);

    protected override void Start()
    {
        if (scanOnStart) Scan();
    }

    /// <summary>Rescans every graph now.</summary>
    public void Scan()
    {
        var source = obstacleSource;
        source.BeginScan();
        try { foreach (var g in graphs) g.Scan(source); }
        finally { source.EndScan(); }
    }

    /// <summary>Rescans every graph on the next frame; the operation completes when it is done.</summary>
    public AsyncOp ScanAsync() => NavigationSystem.QueueScan(this);

    /// <summary>The nearest node over all graphs (walkable ones only, by default); ties go to the earlier graph.</summary>
    public GraphNode? GetNearest(Vector3 position, bool walkableOnly = true)
    {
        GraphNode? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var g in graphs)
        {
            var n = g.GetNearest(position, walkableOnly, out float d);
            if (n is not null && d < bestD) { best = n; bestD = d; }
        }
        return best;
    }

    /// <summary>Searches now, on the graph of the node nearest the start.</summary>
    public GridPath FindPath(Vector3 start, Vector3 end)
    {
        var from = GetNearest(start);
        if (from is null)
        {
            var p = new GridPath(start, end);
            p.Fail(graphs.Count == 0 ? $"{name} has no graph" : $"{name} has no walkable node");
            return p;
        }
        return from.graph.FindPath(start, end);
    }

    internal static void ResetStatics()
    {
        _live.Clear();
        obstacleSource = new PhysicsObstacleSource();
    }
}
