using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// Walkable-area queries over the active <see cref="Pathfinder"/>'s grid: the walkable cells are the navigable
/// surface, and paths are its A* paths reduced to corner points.
/// </summary>
public static class NavGrid
{
    /// <summary>Every area (the grid has only one).</summary>
    public const int AllAreas = -1;

    /// <summary>The walkable cell nearest <paramref name="source"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavGridHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = new NavGridHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        var node = Pathfinder.active?.GetNearest(source);
        if (node is null) return false;
        float d = Vector3.Distance(node.position, source);
        if (d > maxDistance) return false;
        hit = new NavGridHit { hit = true, position = node.position, distance = d };
        return true;
    }

    /// <summary>Fills <paramref name="path"/> from <paramref name="from"/> to <paramref name="to"/>; false when there is no path at all.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.ClearCorners();
        if (Pathfinder.active is not { } pf) return false;
        var grid = pf.FindPath(from, to);
        if (grid.error || grid.nodes.Count == 0) return false;
        path.corners = Corners(grid, from, to);
        path.status = grid.partial ? NavPathStatus.Partial : NavPathStatus.Complete;
        return true;
    }

    static Vector3[] Corners(GridPath grid, Vector3 from, Vector3 to)
    {
        var nodes = grid.nodes;
        var first = nodes[0];
        var last = nodes[^1];
        var list = new List<Vector3> { Inside(first, from) ? first.position with { X = from.X, Z = from.Z } : first.position };
        for (int i = 1; i < nodes.Count - 1; i++)
        {
            int ax = nodes[i].x - nodes[i - 1].x, az = nodes[i].z - nodes[i - 1].z;
            int bx = nodes[i + 1].x - nodes[i].x, bz = nodes[i + 1].z - nodes[i].z;
            if (ax != bx || az != bz) list.Add(nodes[i].position);
        }
        if (nodes.Count > 1 || !grid.partial)
            list.Add(!grid.partial && Inside(last, to) ? last.position with { X = to.X, Z = to.Z } : last.position);
        return list.ToArray();
    }

    /// <summary>The point lies in the node's cell (seen from above).</summary>
    static bool Inside(GraphNode n, Vector3 p)
    {
        float half = n.graph.nodeSize * 0.5f;
        return MathF.Abs(p.X - n.position.X) <= half && MathF.Abs(p.Z - n.position.Z) <= half;
    }
}
