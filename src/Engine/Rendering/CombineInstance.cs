using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>One mesh to merge with <see cref="Mesh.CombineMeshes"/> and the matrix that places it.</summary>
public struct CombineInstance
{
    public Mesh? mesh;
    public Matrix4x4 transform;

    public CombineInstance(Mesh mesh, Matrix4x4 transform)
    {
        this.mesh = mesh;
        this.transform = transform;
    }
}
