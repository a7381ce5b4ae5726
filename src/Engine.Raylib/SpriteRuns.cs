using System.Numerics;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Meshes for runs of sprites drawn back to back with one material and texture (a card's cells): each sprite's
/// quad is laid out in world space with its colour and texture rectangle in its vertices, so the run is one draw
/// in the same order. The meshes are reused each frame; each run of a frame takes a mesh of its own.
/// </summary>
internal static class SpriteRuns
{
    /// <summary>The most sprites one run draws (4 corners each, 16-bit indices).</summary>
    public const int Capacity = 1024;

    sealed class Buffers
    {
        public RL.Mesh Gpu;
        public readonly Vector3[] Positions = new Vector3[Capacity * 4];
        public readonly Vector3[] Normals = new Vector3[Capacity * 4];
        public readonly Vector2[] Uvs = new Vector2[Capacity * 4];
        public readonly RL.Color[] Colors = new RL.Color[Capacity * 4];
    }

    static readonly List<Buffers> _pool = new();
    static int _used;
    static Buffers? _open;
    static int _count;
    static Mesh? _quad;

    /// <summary>Lets the runs of a new frame reuse the meshes.</summary>
    public static void Reset() => _used = 0;

    /// <summary>Starts a run.</summary>
    public static void Begin()
    {
        if (_used == _pool.Count) _pool.Add(Make());
        _open = _pool[_used++];
        _count = 0;
    }

    /// <summary>
    /// Adds a sprite: the unit quad through <paramref name="world"/> (row vectors), its texture rectangle
    /// <paramref name="uvRect"/> (x, y, width, height as the world shader reads it) and colour.
    /// </summary>
    public static void Add(in Matrix4x4 world, Vector4 uvRect, Color color)
    {
        var b = _open!;
        var quad = _quad ??= Mesh.Primitive(PrimitiveType.Quad);
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var c = new RL.Color(WorldRenderer.B(color.r), WorldRenderer.B(color.g), WorldRenderer.B(color.b), WorldRenderer.B(color.a));
        int o = _count * 4;
        for (int k = 0; k < 4; k++)
        {
            b.Positions[o + k] = Vector3.Transform(quad.vertices[k], world);
            var n = Vector3.TransformNormal(quad.normals[k], normalMatrix);
            b.Normals[o + k] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
            var uv = quad.uv[k];
            b.Uvs[o + k] = new Vector2(uvRect.X + uv.X * uvRect.Z, uvRect.Y + uv.Y * uvRect.W);
            b.Colors[o + k] = c;
        }
        _count++;
    }

    public static int Count => _count;

    /// <summary>Uploads the run and returns its mesh, drawing exactly the sprites added.</summary>
    public static unsafe RL.Mesh End()
    {
        var b = _open!;
        int verts = _count * 4;
        fixed (Vector3* p = b.Positions) R.UpdateMeshBuffer(b.Gpu, 0, p, verts * sizeof(Vector3), 0);
        fixed (Vector2* t = b.Uvs) R.UpdateMeshBuffer(b.Gpu, 1, t, verts * sizeof(Vector2), 0);
        fixed (Vector3* n = b.Normals) R.UpdateMeshBuffer(b.Gpu, 2, n, verts * sizeof(Vector3), 0);
        fixed (RL.Color* c = b.Colors) R.UpdateMeshBuffer(b.Gpu, 3, c, verts * sizeof(RL.Color), 0);
        var mesh = b.Gpu;
        mesh.VertexCount = verts;
        mesh.TriangleCount = _count * 2;
        _open = null;
        return mesh;
    }

    static Buffers Make()
    {
        var quad = _quad ??= Mesh.Primitive(PrimitiveType.Quad);
        var b = new Buffers { Gpu = new RL.Mesh(Capacity * 4, Capacity * 2) };
        b.Gpu.AllocVertices();
        b.Gpu.AllocNormals();
        b.Gpu.AllocTexCoords();
        b.Gpu.AllocColors();
        b.Gpu.AllocIndices();
        var idx = b.Gpu.IndicesAs<ushort>();
        var tris = quad.triangles;
        for (int s = 0; s < Capacity; s++)
            for (int i = 0; i < tris.Length; i++) idx[s * tris.Length + i] = (ushort)(s * 4 + tris[i]);
        R.UploadMesh(ref b.Gpu, true);
        return b;
    }

    public static void Unload()
    {
        foreach (var b in _pool) R.UnloadMesh(b.Gpu);
        _pool.Clear();
        _used = 0;
        _quad = null;
    }
}
