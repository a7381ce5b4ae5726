namespace Ostrevane;

/// <summary>
/// At start draws one random value: a curve walker on the object takes its travel time from it, and every vertex
/// colour of the mesh takes it as blue unless the blue channel is kept.
/// </summary>
public class RandomVertexColorOnStart : ScriptBehaviour
{
    public bool persistBlueChannel;
    /// <summary>The renderer holding the mesh; the first among the object and its descendants by default.</summary>
    public MeshRenderer? meshFilter;
    [NonSerialized] public Color[] colors = [];

    protected override void Start()
    {
        float p = RandomRange.value;
        if (GetComponent<SplineWalker>() is { } walker) walker.SetDurationBlend(p);
        if (!meshFilter) meshFilter = GetComponentInChildren<MeshRenderer>();
        if (meshFilter.OrNull()?.mesh is not { } mesh) return;
        // a shared primitive is left alone: the renderer gets a copy of its own
        if (mesh.primitive is not null)
        {
            mesh = new Mesh { name = mesh.name, vertices = mesh.vertices, normals = mesh.normals, uv = mesh.uv, triangles = mesh.triangles, colors = mesh.colors };
            meshFilter!.mesh = mesh;
        }
        colors = mesh.colors.Length == mesh.vertices.Length ? (Color[])mesh.colors.Clone() : Enumerable.Repeat(Color.white, mesh.vertices.Length).ToArray();
        if (!persistBlueChannel)
            for (int i = 0; i < colors.Length; i++) colors[i].b = p;
        mesh.colors = colors;
        mesh.MarkChanged();
    }
}
