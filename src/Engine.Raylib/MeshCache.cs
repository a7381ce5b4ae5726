/*
 * Turns engine meshes into raylib meshes on the GPU and keeps them by mesh identity. TryGet
 * answers from the cache while the version matches; otherwise it frees the old copy and lets
 * Upload check and convert the data again. Failures are cached like successes, so a mesh that
 * cannot be drawn is not checked again until its version changes.
 */
using System.Numerics;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>GPU copies of engine meshes, uploaded once and again when <see cref="Mesh.version"/> changes.</summary>
internal static class MeshCache
{
    sealed class Entry { public RL.Mesh Gpu; public int Version; public bool Valid; }

    static readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Meshes already warned about; one warning per mesh, whichever of the two checks fails.
    /// </summary>
    static readonly HashSet<Mesh> _warned = new(ReferenceEqualityComparer.Instance);

    /// <summary>The uploaded mesh; false for an empty mesh or one too big for 16-bit indices.</summary>
    public static bool TryGet(Mesh mesh, out RL.Mesh gpu)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.version)
        {
            gpu = e.Gpu;
            return e.Valid;
        }
        // The entry exists but is out of date: its buffers must go before Upload overwrites the
        // handle, or they would leak.
        if (e is { Valid: true }) R.UnloadMesh(e.Gpu);
        e ??= new Entry();
        _meshes[mesh] = e;
        e.Version = mesh.version;
        e.Valid = Upload(mesh, out e.Gpu);
        gpu = e.Gpu;
        return e.Valid;
    }

    static unsafe bool Upload(Mesh mesh, out RL.Mesh gpu)
    {
        gpu = default;
        var v = mesh.vertices;
        var t = mesh.triangles;
        if (v.Length == 0 || t.Length < 3) return false;
        if (v.Length > ushort.MaxValue)
        {
            if (_warned.Add(mesh)) Log.Warning($"Mesh '{mesh.name}' has {v.Length} vertices, more than the window draws (65535); not drawn");
            return false;
        }
        var normals = mesh.normals.Length == v.Length ? mesh.normals : null;
        // Missing or mismatched normals are computed on the engine's mesh itself, so the caller's
        // mesh changes too.
        if (normals is null) { mesh.RecalculateNormals(); normals = mesh.normals; }
        // Leftover indices are ignored: 7 indices make 2 triangles.
        int tris = t.Length / 3;
        gpu = new RL.Mesh(v.Length, tris);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var pv = gpu.VerticesAs<Vector3>();
        var pn = gpu.NormalsAs<Vector3>();
        var pt = gpu.TexCoordsAs<Vector2>();
        var pi = gpu.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            pv[i] = v[i];
            pn[i] = normals[i];
            pt[i] = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
        }
        for (int i = 0; i < tris * 3; i++)
        {
            int idx = t[i];
            // The unsigned comparison also catches negatives, as -1 becomes 4294967295.
            if ((uint)idx >= (uint)v.Length)
            {
                if (_warned.Add(mesh)) Log.Warning($"Mesh '{mesh.name}' has a triangle index {idx} outside its {v.Length} vertices; not drawn");
                // Frees the arrays allocated above; gpu is then reset so the caller gets no
                // dangling pointers.
                R.UnloadMesh(gpu);
                gpu = default;
                return false;
            }
            pi[i] = (ushort)idx;
        }
        // Colours are allocated only when each vertex has one.
        if (mesh.colors.Length == v.Length)
        {
            gpu.AllocColors();
            var pc = gpu.ColorsAs<RL.Color>();
            for (int i = 0; i < v.Length; i++)
            {
                var c = mesh.colors[i];
                pc[i] = new RL.Color(B(c.r), B(c.g), B(c.b), B(c.a));
            }
        }
        R.UploadMesh(ref gpu, false);
        return true;
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 128, 1.2 gives 255, -0.1 gives 0.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static void Unload()
    {
        foreach (var e in _meshes.Values)
            if (e.Valid) R.UnloadMesh(e.Gpu);
        _meshes.Clear();
    }
}
