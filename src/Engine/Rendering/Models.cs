/*
 * Gives each model path one shared Mesh that carries a file path and unit bounds but no vertices;
 * the first extension with an existing file wins.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Looks up model files under Resources ("Models/Cat" and the like); unknown models draw as a cube.</summary>
public static class Models
{
    static readonly Dictionary<string, Mesh> _loaded = new();

    public static Mesh Load(string path)
    {
        if (_loaded.TryGetValue(path, out var m)) return m;
        m = new Mesh { name = Path.GetFileName(path) };
        string? file = null;
        foreach (var ext in new[] { ".obj", ".glb", ".gltf", ".iqm" })
        {
            var f = Content.SafePath(Content.ResourcesRoot, path + ext);
            if (f is not null && File.Exists(f)) { file = f; break; }
        }
        if (file is null) Log.Warning($"Model '{path}' not found; drawn as a cube");
        m.modelFile = file;
        m.bounds = new Bounds(Vector3.Zero, Vector3.One);
        // Missing models are cached too, so the warning comes once per path and a file added later
        // is not picked up.
        _loaded[path] = m;
        return m;
    }
}
