using System.Numerics;

namespace Mindpaw.Engine.Navigation;

/// <summary>
/// A flat grid of <see cref="width"/> × <see cref="depth"/> square cells of <see cref="nodeSize"/>, centred on
/// <see cref="center"/>: node (x, z) sits at center + ((x + 0.5 − width / 2) · nodeSize, 0, (z + 0.5 − depth / 2) · nodeSize).
/// A scan marks a node blocked when a collider on <see cref="obstacleLayers"/> overlaps the box above it, and, when
/// <see cref="groundLayers"/> is set, when no floor lies under it.
/// Searches are A* with integer costs (10 straight, 14 diagonal), diagonals only past two open sides, and a fixed
/// order among equal candidates (lowest f, then lowest h, then the first queued), so the same request always gives the same path.
/// </summary>
[Serializable]
public sealed class GridGraph
{
    public string name = "Grid Graph";
    public Vector3 center;
    public int width = 10, depth = 10;
    public float nodeSize = 1f;
    /// <summary>Eight neighbours; four when false.</summary>
    public bool allowDiagonals = true;
    public LayerMask obstacleLayers;
    /// <summary>Width of the tested box as a share of <see cref="nodeSize"/>.</summary>
    public float collisionDiameter = 0.9f;
    public float collisionHeight = 1f;
    /// <summary>Height of the tested box's bottom above the node (keeps floor tiles out of the test).</summary>
    public float collisionOffset = 0.1f;
    /// <summary>Floor colliders; nothing (the default) skips the floor test.</summary>
    public LayerMask groundLayers;
    /// <summary>How far below a node its floor may lie.</summary>
    public float groundDistance = 1f;

    [NonSerialized] GraphNode[] _nodes = [];
    [NonSerialized] int _builtWidth, _builtDepth;
    [NonSerialized] float _builtSize;
    [NonSerialized] Vector3 _builtCenter;
    [NonSerialized] Search? _search;

    /// <summary>The nodes, row by row (index z × width + x). Built on first use with every node walkable.</summary>
    public IReadOnlyList<GraphNode> nodes { get { Build(); return _nodes; } }

    public GraphNode? GetNode(int x, int z)
    {
        Build();
        return x >= 0 && z >= 0 && x < _builtWidth && z < _builtDepth ? _nodes[z * _builtWidth + x] : null;
    }

    public Vector3 NodePosition(int x, int z) =>
        center + new Vector3((x + 0.5f - width / 2f) * nodeSize, 0f, (z + 0.5f - depth / 2f) * nodeSize);

    void Build()
    {
        if (_nodes.Length > 0 && _builtWidth == width && _builtDepth == depth && _builtSize == nodeSize && _builtCenter == center) return;
        if (width is < 1 or > 1024 || depth is < 1 or > 1024 || !(nodeSize > 0f) || !float.IsFinite(nodeSize))
        {
            Log.Warning($"Navigation: grid graph '{name}' has size {width} × {depth} with cells of {nodeSize}; using at least 1 × 1 cells of 1");
            width = Math.Clamp(width, 1, 1024);
            depth = Math.Clamp(depth, 1, 1024);
            if (!(nodeSize > 0f) || !float.IsFinite(nodeSize)) nodeSize = 1f;
        }
        _nodes = new GraphNode[width * depth];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                _nodes[z * width + x] = new GraphNode(this, x, z, NodePosition(x, z));
        (_builtWidth, _builtDepth, _builtSize, _builtCenter) = (width, depth, nodeSize, center);
        _search = null;
    }

    /// <summary>Sets every node's walkability from the world.</summary>
    public void Scan(INavigationObstacleSource source)
    {
        source.BeginScan();
        try { ScanNodes(source); }
        finally { source.EndScan(); }
    }

    void ScanNodes(INavigationObstacleSource source)
    {
        Build();
        float half = collisionDiameter * nodeSize * 0.5f;
        var extents = new Vector3(half, collisionHeight * 0.5f, half);
        var up = new Vector3(0f, collisionOffset + collisionHeight * 0.5f, 0f);
        foreach (var n in _nodes)
        {
            bool blocked = obstacleLayers.value != 0 && source.IsBlocked(n.position + up, extents, obstacleLayers);
            bool floor = groundLayers.value == 0 || source.HasGround(n.position + new Vector3(0f, collisionOffset, 0f), collisionOffset + groundDistance, groundLayers);
            n.walkable = !blocked && floor;
        }
    }

    /// <summary>The node whose cell holds the position (clamped onto the grid), or null for an empty grid.</summary>
    public GraphNode CellAt(Vector3 position)
    {
        Build();
        var local = (position - center) / nodeSize;
        int x = Math.Clamp((int)MathF.Floor(local.X + width / 2f), 0, width - 1);
        int z = Math.Clamp((int)MathF.Floor(local.Z + depth / 2f), 0, depth - 1);
        return _nodes[z * width + x];
    }

    /// <summary>The nearest node to the position (walkable ones only, by default); ties go to the lower index. Null when none is walkable.</summary>
    public GraphNode? GetNearest(Vector3 position, bool walkableOnly = true) => GetNearest(position, walkableOnly, out _);

    internal GraphNode? GetNearest(Vector3 position, bool walkableOnly, out float distanceSquared)
    {
        var cell = CellAt(position);
        distanceSquared = Vector3.DistanceSquared(cell.position, position);
        if (!walkableOnly || cell.walkable) return cell;
        GraphNode? best = null;
        float bestD = float.PositiveInfinity;
        foreach (var n in _nodes)
        {
            if (!n.walkable) continue;
            float d = Vector3.DistanceSquared(n.position, position);
            if (d < bestD) { bestD = d; best = n; }
        }
        distanceSquared = bestD;
        return best;
    }

    /// <summary>Searches now (a <see cref="Seeker"/> answers on a later frame through this).</summary>
    public GridPath FindPath(Vector3 start, Vector3 end)
    {
        var path = new GridPath(start, end);
        var from = GetNearest(start);
        var to = GetNearest(end);
        if (from is null || to is null) { path.Fail($"grid graph '{name}' has no walkable node"); return path; }
        (_search ??= new Search(_nodes.Length)).Run(this, from.index, to.index, path);
        return path;
    }

    int Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % _builtWidth - b % _builtWidth), dz = Math.Abs(a / _builtWidth - b / _builtWidth);
        return allowDiagonals ? 10 * (dx + dz) - 6 * Math.Min(dx, dz) : 10 * (dx + dz);
    }

    // straight steps first, then diagonals; this order is part of the tie-break
    static readonly (int dx, int dz)[] Steps = [(1, 0), (0, 1), (-1, 0), (0, -1), (1, 1), (-1, 1), (-1, -1), (1, -1)];

    /// <summary>A* state reused between searches of one graph.</summary>
    sealed class Search(int count)
    {
        readonly int[] _g = new int[count], _parent = new int[count], _seen = new int[count], _closed = new int[count];
        readonly List<(int f, int h, int seq, int node)> _heap = new();
        int _run;

        public void Run(GridGraph graph, int start, int goal, GridPath path)
        {
            var nodes = graph._nodes;
            int w = graph._builtWidth, d = graph._builtDepth;
            _run++;
            _heap.Clear();
            int seq = 0;
            Open(start, 0, -1, graph.Heuristic(start, goal), seq++);
            int best = start, bestH = graph.Heuristic(start, goal);
            bool found = false;
            while (_heap.Count > 0)
            {
                var (_, h, _, node) = Pop();
                if (_closed[node] == _run) continue;
                _closed[node] = _run;
                if (node == goal) { found = true; break; }
                if (h < bestH) { bestH = h; best = node; }
                int x = node % w, z = node / w;
                foreach (var (dx, dz) in Steps)
                {
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && !graph.allowDiagonals) continue;
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                    int n = nz * w + nx;
                    if (!nodes[n].walkable || _closed[n] == _run) continue;
                    if (diagonal && (!nodes[z * w + nx].walkable || !nodes[nz * w + x].walkable)) continue;
                    int g = _g[node] + (diagonal ? 14 : 10);
                    if (_seen[n] == _run && g >= _g[n]) continue;
                    Open(n, g, node, graph.Heuristic(n, goal), seq++);
                }
            }
            int end = found ? goal : best;
            path.partial = !found;
            path.cost = _g[end];
            var list = new List<GraphNode>();
            for (int n = end; n != -1; n = _parent[n]) list.Add(nodes[n]);
            list.Reverse();
            path.nodes.AddRange(list);
            path.vectorPath.AddRange(list.Select(n => n.position));
            path.Finish();
        }

        void Open(int node, int g, int parent, int h, int seq)
        {
            _g[node] = g;
            _parent[node] = parent;
            _seen[node] = _run;
            Push((g + h, h, seq, node));
        }

        static bool Less((int f, int h, int seq, int node) a, (int f, int h, int seq, int node) b) =>
            a.f != b.f ? a.f < b.f : a.h != b.h ? a.h < b.h : a.seq < b.seq;

        void Push((int f, int h, int seq, int node) e)
        {
            _heap.Add(e);
            int i = _heap.Count - 1;
            while (i > 0)
            {
                int p = (i - 1) / 2;
                if (!Less(_heap[i], _heap[p])) break;
                (_heap[i], _heap[p]) = (_heap[p], _heap[i]);
                i = p;
            }
        }

        (int f, int h, int seq, int node) Pop()
        {
            var top = _heap[0];
            var last = _heap[^1];
            _heap.RemoveAt(_heap.Count - 1);
            if (_heap.Count == 0) return top;
            _heap[0] = last;
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < _heap.Count && Less(_heap[l], _heap[m])) m = l;
                if (r < _heap.Count && Less(_heap[r], _heap[m])) m = r;
                if (m == i) break;
                (_heap[i], _heap[m]) = (_heap[m], _heap[i]);
                i = m;
            }
            return top;
        }
    }
}
