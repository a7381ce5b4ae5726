using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Copies meshes, placed by a matrix, into one set of vertex and index arrays.</summary>
internal static class MeshMerge
{
    /// <summary>True when the mesh has triangles of its own to copy (a model file drawn by the backend has none).</summary>
    public static bool HasGeometry(Mesh? mesh) => mesh is { vertices.Length: > 0, triangles.Length: >= 3 };

    /// <summary>Sets <paramref name="into"/> to the given meshes, each placed by its matrix, one after the other.</summary>
    public static void Fill<T>(Mesh into, IReadOnlyList<T> items, int start, int end, Func<T, Mesh> mesh, Func<T, Matrix4x4> world)
    {
        int verts = 0, tris = 0;
        bool colored = false;
        for (int i = start; i < end; i++)
        {
            var src = mesh(items[i]);
            verts += src.vertices.Length;
            tris += src.triangles.Length;
            colored |= src.colors.Length > 0;
        }
        var v = new Vector3[verts];
        var n = new Vector3[verts];
        var uv = new Vector2[verts];
        var colors = colored ? new Color[verts] : null;
        var t = new int[tris];
        int vo = 0, to = 0;
        for (int i = start; i < end; i++)
        {
            var src = mesh(items[i]);
            var m = world(items[i]);
            if (src.normals.Length != src.vertices.Length) src.RecalculateNormals();
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            int count = src.vertices.Length;
            for (int k = 0; k < count; k++)
            {
                v[vo + k] = Vector3.Transform(src.vertices[k], m);
                n[vo + k] = Vector3.Normalize(Vector3.TransformNormal(src.normals[k], normalMatrix));
                uv[vo + k] = k < src.uv.Length ? src.uv[k] : Vector2.Zero;
                if (colors is not null) colors[vo + k] = src.colors.Length == count ? src.colors[k] : Color.white;
            }
            var st = src.triangles;
            for (int k = 0; k < st.Length; k++) t[to + k] = st[k] + vo;
            vo += count;
            to += st.Length;
        }
        into.vertices = v;
        into.normals = n;
        into.uv = uv;
        into.colors = colors ?? [];
        into.triangles = t;
        into.RecalculateBounds();
        into.MarkChanged();
    }
}
