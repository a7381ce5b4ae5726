/*
 * Loads model files through raylib and copies their geometry into engine meshes. Get looks in the
 * cache first and otherwise calls Read, which turns away unsuitable OBJ files by way of
 * ObjIsReadable, converts each raylib mesh and then releases the raylib model. The results are
 * plain engine data, so Unload only has to empty the dictionary.
 */
using System.Numerics;
using R = Raylib_cs.Raylib;
using EMesh = Mindpaw.Engine.Mesh;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Model files (OBJ, glTF, IQM) read once per path into engine meshes. The files are right-handed, so X is
/// mirrored (and the triangles rewound) to fit the left-handed world.
/// </summary>
internal static class ModelCache
{
    static readonly Dictionary<string, EMesh[]> _models = new(StringComparer.Ordinal);

    public static EMesh[] Get(string file)
    {
        if (_models.TryGetValue(file, out var meshes)) return meshes;
        meshes = Read(file);
        if (meshes.Length == 0) Log.Warning($"Model {file} could not be read; drawn as a cube");
        // An empty result is stored as well, so a bad file is tried and warned about once, until
        // Unload.
        _models[file] = meshes;
        return meshes;
    }

    static unsafe EMesh[] Read(string file)
    {
        if (!ObjIsReadable(file)) return [];
        var model = R.LoadModel(file);
        var list = new List<EMesh>();
        try
        {
            for (int i = 0; i < model.MeshCount; i++)
            {
                var src = model.Meshes[i];
                int n = src.VertexCount;
                // Meshes without vertices are left out, so the result can be shorter than
                // MeshCount.
                if (n == 0 || src.Vertices is null) continue;
                var v = new Vector3[n];
                var nrm = src.Normals is null ? null : new Vector3[n];
                var uv = new Vector2[n];
                for (int k = 0; k < n; k++)
                {
                    // Positions and normals are flat arrays of three floats per vertex; X is
                    // negated in both so that they stay in agreement.
                    v[k] = new Vector3(-src.Vertices[k * 3], src.Vertices[k * 3 + 1], src.Vertices[k * 3 + 2]);
                    if (nrm is not null) nrm[k] = new Vector3(-src.Normals[k * 3], src.Normals[k * 3 + 1], src.Normals[k * 3 + 2]);
                    // V is turned over (0.25 becomes 0.75). Without texture coordinates, uv stays
                    // all zero.
                    if (src.TexCoords is not null) uv[k] = new Vector2(src.TexCoords[k * 2], 1f - src.TexCoords[k * 2 + 1]);
                }
                // Without an index list, each three vertices in a row form a triangle, and a
                // remainder is dropped. Triangle 1 has corners 3, 4, 5 and is stored as 3, 5, 4.
                int tris = src.Indices is not null ? src.TriangleCount : n / 3;
                var t = new int[tris * 3];
                for (int k = 0; k < tris; k++)
                {
                    int a = src.Indices is not null ? src.Indices[k * 3] : k * 3;
                    int b = src.Indices is not null ? src.Indices[k * 3 + 1] : k * 3 + 1;
                    int c = src.Indices is not null ? src.Indices[k * 3 + 2] : k * 3 + 2;
                    // the mirror turns the winding over: swap two corners to keep faces outward
                    t[k * 3] = a; t[k * 3 + 1] = c; t[k * 3 + 2] = b;
                }
                var mesh = new EMesh { name = Path.GetFileNameWithoutExtension(file), vertices = v, uv = uv, triangles = t };
                // Runs after vertices and triangles are set, as computed normals need both.
                if (nrm is not null) mesh.normals = nrm;
                else mesh.RecalculateNormals();
                mesh.RecalculateBounds();
                list.Add(mesh);
            }
        }
        finally { R.UnloadModel(model); }
        return list.ToArray();
    }

    /// <summary>raylib's OBJ reader ends the process on files without texture coordinates and normals; skip those.</summary>
    static bool ObjIsReadable(string file)
    {
        if (!file.EndsWith(".obj", StringComparison.OrdinalIgnoreCase)) return true;
        // Reading stops at the first line that completes the pair, so most of a large file is
        // usually left unread.
        bool vt = false, vn = false;
        try
        {
            foreach (var line in File.ReadLines(file))
            {
                if (line.StartsWith("vt ", StringComparison.Ordinal)) vt = true;
                else if (line.StartsWith("vn ", StringComparison.Ordinal)) vn = true;
                if (vt && vn) return true;
            }
        }
        catch (IOException e) { Log.Warning($"Model {file}: {e.Message}"); return false; }
        Log.Warning($"Model {file} needs texture coordinates (vt) and normals (vn) to be read");
        return false;
    }

    public static void Unload() => _models.Clear();
}
