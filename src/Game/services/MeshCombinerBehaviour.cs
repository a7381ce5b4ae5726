namespace Ostrevane.Performance;

/// <summary>
/// Merges the listed level pieces into this object's mesh when it starts and switches their own renderers off,
/// so they draw as one. The merged vertices are placed relative to this object, so it may stand anywhere. A piece
/// with no geometry of its own (a model file) or one that would take the merged mesh past what the window draws
/// keeps its own renderer. In this engine a renderer carries its mesh, so the mesh filters are renderers.
/// </summary>
public class MeshCombinerBehaviour : ScriptBehaviour
{
    public MeshRenderer? _meshFilter, _meshRenderer;
    public MeshRenderer?[] _meshesToCombine = [];
    // meshes here have one sub-mesh and no light maps; the flags are kept for content
    public bool mergeSubMesh = true, useXfrom = true, useLightMapsOnMesh = true;

    protected override void Start()
    {
        var target = _meshFilter.OrNull() ?? GetComponent<MeshRenderer>();
        if (target is null)
        {
            Log.Warning($"{name}: no mesh to combine into; its pieces keep their own renderers");
            return;
        }
        var toLocal = transform.worldToLocalMatrix;
        var parts = new List<CombineInstance>(_meshesToCombine.Length);
        int vertices = 0;
        foreach (var piece in _meshesToCombine)
        {
            if (!piece || piece == target || piece!.sharedMesh is not { } mesh) continue;
            if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3 || vertices + mesh.vertices.Length > Mesh.MaxVertices)
            {
                Log.Warning($"{name}: '{piece.name}' is not merged ({(mesh.vertices.Length == 0 ? "no geometry of its own" : "too many vertices")}); it draws on its own");
                continue;
            }
            vertices += mesh.vertices.Length;
            parts.Add(new CombineInstance(mesh, piece.transform.localToWorldMatrix * toLocal));
            piece.enabled = false;
        }
        var combined = new Mesh { name = name + " (combined)" };
        combined.CombineMeshes(parts, useXfrom);
        target.sharedMesh = combined;
        gameObject.SetActive(true);
    }
}
