using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// A path over a grid graph, from the walkable node nearest the start to the one nearest the end. When the end
/// cannot be reached the path is <see cref="partial"/>: it leads to the reachable node closest to the end.
/// </summary>
public sealed class GridPath
{
    internal GridPath(Vector3 start, Vector3 end)
    {
        startPoint = start;
        endPoint = end;
    }

    public Vector3 startPoint { get; }
    public Vector3 endPoint { get; }
    /// <summary>The nodes from start to end.</summary>
    public List<GraphNode> nodes { get; } = new();
    /// <summary>The nodes' world positions.</summary>
    public List<Vector3> vectorPath { get; } = new();
    /// <summary>No path at all (no pathfinding object, no walkable node, or a cancelled request); <see cref="nodes"/> is empty.</summary>
    public bool error { get; internal set; }
    public string errorLog { get; internal set; } = "";
    /// <summary>The end was out of reach; the path ends as close to it as the walkable cells allow.</summary>
    public bool partial { get; internal set; }
    /// <summary>Sum of the steps: 10 straight, 14 diagonal.</summary>
    public int cost { get; internal set; }

    bool _done;
    public bool IsDone() => _done;

    internal void Fail(string message)
    {
        error = true;
        errorLog = message;
        _done = true;
    }

    internal void Finish() => _done = true;
}
