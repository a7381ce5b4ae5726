using System.Numerics;

namespace Mindpaw.Engine;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad, Cone, Wedge }

/// <summary>
/// Geometry: one of the primitive shapes (unit sized, centred: a cube of side 1, a sphere of diameter 1,
/// a capsule and cylinder of height 2, a plane of 10x10 on XZ, a quad of 1x1 on XY) or a list of triangles.
/// </summary>
public sealed class Mesh : EngineObject
{
    static readonly Dictionary<PrimitiveType, Mesh> _primitives = new();

    public Mesh() { name = "Mesh"; }

    public PrimitiveType? primitive { get; private set; }
    public Vector3[] vertices { get; set; } = [];
    public Vector3[] normals { get; set; } = [];
    public Vector2[] uv { get; set; } = [];
    public Color[] colors { get; set; } = [];
    public int[] triangles { get; set; } = [];
    /// <summary>Bumped on every change so the drawing backend re-uploads.</summary>
    public int version { get; private set; }
    /// <summary>Model file this mesh came from (drawn by the backend), if any.</summary>
    public string? modelFile { get; internal set; }

    public static Mesh Primitive(PrimitiveType type)
    {
        lock (_primitives)
        {
            if (_primitives.TryGetValue(type, out var m)) return m;
            m = new Mesh { primitive = type, name = type.ToString() };
            PrimitiveMeshes.Build(type, m);
            m.bounds = type switch
            {
                PrimitiveType.Cube or PrimitiveType.Wedge => new Bounds(Vector3.Zero, Vector3.One),
                PrimitiveType.Sphere => new Bounds(Vector3.Zero, Vector3.One),
                PrimitiveType.Capsule or PrimitiveType.Cylinder => new Bounds(Vector3.Zero, new Vector3(1, 2, 1)),
                PrimitiveType.Cone => new Bounds(Vector3.Zero, new Vector3(1, 1, 1)),
                PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10, 0, 10)),
                _ => new Bounds(Vector3.Zero, new Vector3(1, 1, 0)),
            };
            _primitives[type] = m;
            return m;
        }
    }

    public static bool TryParsePrimitive(string name, out PrimitiveType type) => Enum.TryParse(name, true, out type);

    public Bounds bounds { get; set; }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var b = new Bounds(vertices[0], Vector3.Zero);
        foreach (var v in vertices) b.Encapsulate(v);
        bounds = b;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].Normalized();
        normals = n;
    }

    public void MarkChanged() => version++;

    /// <summary>Most vertices one mesh may have for the window to draw it (16-bit indices).</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>
    /// Replaces this mesh's geometry with the given meshes one after the other, each placed by its matrix when
    /// <paramref name="useMatrices"/> (else as it stands). Entries without geometry of their own (none, empty, or a
    /// model file the backend draws) are left out.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> combine, bool useMatrices = true)
    {
        var parts = new List<CombineInstance>(combine.Count);
        foreach (var c in combine)
            if (MeshMerge.HasGeometry(c.mesh)) parts.Add(c);
        MeshMerge.Fill(this, parts, 0, parts.Count, c => c.mesh!, c => useMatrices ? c.transform : Matrix4x4.Identity);
    }

    public void Clear()
    {
        vertices = []; normals = []; uv = []; colors = []; triangles = [];
        version++;
    }
}
