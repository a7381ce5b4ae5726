using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Level pieces that never move, merged into one world-space mesh per material and layer so the backend draws a
/// level's floors and walls in a few calls. A plain <see cref="MeshRenderer"/> with an opaque material joins once it
/// has stood still for <see cref="SettleFrames"/> updates; it leaves when it is disabled or destroyed, and leaves for
/// good (drawn one by one from then on) when it moves or its mesh, material or layer changes. Members keep
/// drawing through their material, so colour and other material changes show in the batch.
/// </summary>
internal sealed class StaticBatch
{
    /// <summary>Updates a renderer must stand still before it joins.</summary>
    public const int SettleFrames = 3;

    /// <summary>Vertices of one merged mesh (the backend draws 16-bit indices).</summary>
    public const int MaxVertices = Mesh.MaxVertices;

    internal struct Member
    {
        public MeshRenderer Renderer;
        public int Slot;
        public Matrix4x4 World;
        public Mesh Mesh;
        public int MeshVersion;
        public int Layer;
    }

    /// <summary>The batched pieces of one material on one layer, merged into <see cref="Meshes"/>.</summary>
    public sealed class Group
    {
        internal readonly List<Member> _members = new();
        internal readonly List<Mesh> _meshes = new();
        internal bool _dirty;
        public Material Material { get; }
        public int Layer { get; }
        public IReadOnlyList<Mesh> Meshes => _meshes;
        public int Count => _members.Count;
        internal Group(Material material, int layer) { Material = material; Layer = layer; }

        /// <summary>Each member's mesh and world matrix.</summary>
        internal void ForEachMember(Action<Mesh, Matrix4x4> visit)
        {
            foreach (var m in _members) visit(m.Mesh, m.World);
        }
    }

    sealed class Pending
    {
        public MeshRenderer Renderer = null!;
        public Matrix4x4 World;
        public int Still;
    }

    readonly List<Group> _groups = new();
    readonly List<Pending> _pending = new();
    readonly HashSet<Renderer> _pendingSet = new(ReferenceEqualityComparer.Instance);
    readonly Stack<Mesh> _spare = new();
    int _seenVersion = -1;

    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>True when this slot of the renderer is drawn by the batch (the one-by-one pass skips it).</summary>
    public static bool Batched(Renderer r, int slot) => slot < 32 && (r._batchedSlots & (1 << slot)) != 0;

    /// <summary>
    /// Drops members that changed, admits renderers that have settled and re-merges the groups that changed.
    /// <paramref name="opaque"/> says whether a material draws in the opaque pass.
    /// </summary>
    public void Update(IReadOnlyList<Renderer> renderers, int registryVersion, Func<Material, bool> opaque)
    {
        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            var members = group._members;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                var m = members[i];
                var r = m.Renderer;
                if (Still(m, group, r)) continue;
                r._batchedSlots &= ~(1 << m.Slot);
                if (r.isVisible) r._batchEjected = true; // moved or changed: drawn one by one from now on
                members.RemoveAt(i);
                group._dirty = true;
            }
        }

        if (registryVersion != _seenVersion)
        {
            _seenVersion = registryVersion;
            for (int i = 0; i < renderers.Count; i++)
                if (renderers[i] is MeshRenderer mr && mr.GetType() == typeof(MeshRenderer) && mr._batchedSlots == 0 && !mr._batchEjected && _pendingSet.Add(mr))
                    _pending.Add(new Pending { Renderer = mr, World = mr.transform.localToWorldMatrix });
        }

        // in registry order, so a level merges the same way every time
        int keep = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            var r = p.Renderer;
            bool waiting = false;
            if (r.isVisible && !r._batchEjected && Eligible(r, opaque))
            {
                var world = r.transform.localToWorldMatrix;
                if (world != p.World) { p.World = world; p.Still = 0; waiting = true; }
                else if (++p.Still < SettleFrames) waiting = true;
                else Join(r, world);
            }
            if (waiting) _pending[keep++] = p;
            else _pendingSet.Remove(r);
        }
        _pending.RemoveRange(keep, _pending.Count - keep);

        for (int g = _groups.Count - 1; g >= 0; g--)
        {
            var group = _groups[g];
            if (!group._dirty) continue;
            group._dirty = false;
            if (group._members.Count == 0)
            {
                foreach (var mesh in group._meshes) { mesh.Clear(); _spare.Push(mesh); }
                _groups.RemoveAt(g);
                continue;
            }
            Merge(group);
        }
    }

    /// <summary>Forgets every group and candidate (a new world).</summary>
    public void Clear()
    {
        foreach (var g in _groups)
        {
            foreach (var m in g._members) m.Renderer._batchedSlots = 0;
            foreach (var mesh in g._meshes) { mesh.Clear(); _spare.Push(mesh); }
        }
        _groups.Clear();
        _pending.Clear();
        _pendingSet.Clear();
        _seenVersion = -1;
    }

    static bool Still(in Member m, Group group, MeshRenderer r)
    {
        if (!r.isVisible || r._gameObject is null) return false;
        var mats = r._shared;
        return m.Slot < mats.Length && ReferenceEquals(mats[m.Slot], group.Material) && ReferenceEquals(r.mesh, m.Mesh) &&
               m.Mesh.version == m.MeshVersion && r._gameObject.layer == m.Layer && r.transform.localToWorldMatrix == m.World;
    }

    static bool Eligible(MeshRenderer r, Func<Material, bool> opaque)
    {
        if (r.mesh is not { } mesh || mesh.vertices.Length == 0 || mesh.vertices.Length > MaxVertices || mesh.triangles.Length < 3) return false;
        var mats = r._shared;
        if (mats.Length is 0 or > 32) return false;
        foreach (var m in mats)
            if (m is null || !opaque(m)) return false;
        return true;
    }

    void Join(MeshRenderer r, in Matrix4x4 world)
    {
        var mesh = r.mesh!;
        int layer = r.gameObject.layer;
        var mats = r._shared;
        for (int s = 0; s < mats.Length; s++)
        {
            var mat = mats[s]!;
            var group = Find(mat, layer);
            group._members.Add(new Member { Renderer = r, Slot = s, World = world, Mesh = mesh, MeshVersion = mesh.version, Layer = layer });
            group._dirty = true;
            r._batchedSlots |= 1 << s;
        }
    }

    Group Find(Material mat, int layer)
    {
        foreach (var g in _groups)
            if (ReferenceEquals(g.Material, mat) && g.Layer == layer) return g;
        var group = new Group(mat, layer);
        _groups.Add(group);
        return group;
    }

    void Merge(Group group)
    {
        int used = 0, start = 0;
        var members = group._members;
        while (start < members.Count)
        {
            int verts = 0, end = start;
            while (end < members.Count && verts + members[end].Mesh.vertices.Length <= MaxVertices)
                verts += members[end++].Mesh.vertices.Length;
            var mesh = used < group._meshes.Count ? group._meshes[used] : Spare(group);
            used++;
            MeshMerge.Fill(mesh, members, start, end, m => m.Mesh, m => m.World);
            start = end;
        }
        while (group._meshes.Count > used)
        {
            var extra = group._meshes[^1];
            group._meshes.RemoveAt(group._meshes.Count - 1);
            extra.Clear();
            _spare.Push(extra);
        }
    }

    Mesh Spare(Group group)
    {
        var mesh = _spare.Count > 0 ? _spare.Pop() : new Mesh { name = "Static batch" };
        group._meshes.Add(mesh);
        return mesh;
    }
}
