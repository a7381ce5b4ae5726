using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Draws a mesh (a primitive shape or a model) with its materials.</summary>
public class MeshRenderer : Renderer
{
    [Serialized("mesh")] internal string? _meshName;
    [NonSerialized] Mesh? _mesh;

    /// <summary>The mesh drawn. In content a primitive name ("Cube") or a model path under Resources.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_mesh is null && _meshName is not null) _mesh = Mesh.TryParsePrimitive(_meshName, out var p) ? Mesh.Primitive(p) : Models.Load(_meshName);
            return _mesh;
        }
        set { _mesh = value; _meshName = value?.primitive?.ToString() ?? value?.name; }
    }

    public Mesh? sharedMesh { get => mesh; set => mesh = value; }

    public override Bounds localBounds => mesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.One);
}
