using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>One cell of a <see cref="GridGraph"/>.</summary>
public sealed class GraphNode
{
    internal GraphNode(GridGraph graph, int x, int z, Vector3 position)
    {
        this.graph = graph;
        this.x = x;
        this.z = z;
        index = z * graph.width + x;
        this.position = position;
    }

    public GridGraph graph { get; }
    public int x { get; }
    public int z { get; }
    /// <summary>z × width + x.</summary>
    public int index { get; }
    /// <summary>World position of the cell's centre.</summary>
    public Vector3 position { get; }
    /// <summary>Set by each scan; may be toggled by hand in between (the next scan sets it again).</summary>
    public bool walkable { get; set; } = true;

    public override string ToString() => $"({x}, {z}){(walkable ? "" : " blocked")}";
}
