using System.Globalization;
using System.Numerics;
using System.Text;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Writes what one frame drew (cameras, lights, opaque meshes with their world matrices and colours) as text,
/// so a plain raylib program can draw the same frame for comparison. Set MINDPAW_DRAW_DUMP to a file to have
/// the window write its last frame there.
/// </summary>
internal static class DrawDump
{
    static StringBuilder? _out;
    static readonly Dictionary<Mesh, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    static readonly StringBuilder _meshes = new();

    public static bool Recording => _out is not null;

    public static void Begin(int width, int height)
    {
        _out = new StringBuilder();
        _meshes.Clear();
        _meshIds.Clear();
        _out.Append(Inv($"size {width} {height}\n"));
    }

    public static void Camera(Camera cam, Rect viewport, bool clearColor, Color bg, Vector3 lightDir, Vector3 lightColor, Vector3 ambient,
        ReadOnlySpan<Vector4> pointPos, ReadOnlySpan<Vector4> pointColor, ReadOnlySpan<Vector4> pointDir)
    {
        if (_out is null) return;
        _out.Append(Inv($"camera {viewport.x} {viewport.y} {viewport.width} {viewport.height} {(clearColor ? 1 : 0)} {bg.r} {bg.g} {bg.b} {bg.a}"));
        Floats(_out, Matrix4x4.Transpose(cam.projectionMatrix));
        Floats(_out, Matrix4x4.Transpose(cam.glViewMatrix));
        var p = cam.transform.position;
        _out.Append(Inv($" {lightDir.X} {lightDir.Y} {lightDir.Z} {lightColor.X} {lightColor.Y} {lightColor.Z} {ambient.X} {ambient.Y} {ambient.Z} {p.X} {p.Y} {p.Z}\n"));
        // the point and spot lights the camera's pass lit with: position and range, colour and cone, direction
        for (int i = 0; i < pointPos.Length; i++)
        {
            _out.Append("point");
            foreach (var v in new[] { pointPos[i], pointColor[i], pointDir[i] }) _out.Append(Inv($" {v.X} {v.Y} {v.Z} {v.W}"));
            _out.Append('\n');
        }
    }

    public static void Draw(Mesh mesh, in Matrix4x4 glWorld, Color color, float unlit)
    {
        if (_out is null) return;
        if (!_meshIds.TryGetValue(mesh, out int id))
        {
            id = _meshIds.Count;
            _meshIds[mesh] = id;
            var normals = mesh.normals.Length == mesh.vertices.Length ? mesh.normals : null;
            _meshes.Append(Inv($"mesh {id} {mesh.vertices.Length} {mesh.triangles.Length}\n"));
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                var v = mesh.vertices[i];
                var n = normals?[i] ?? Vector3.UnitY;
                var uv = i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero;
                _meshes.Append(Inv($"{v.X} {v.Y} {v.Z} {n.X} {n.Y} {n.Z} {uv.X} {uv.Y}\n"));
            }
            _meshes.AppendJoin(' ', mesh.triangles).Append('\n');
        }
        _out.Append(Inv($"draw {id} {color.r} {color.g} {color.b} {color.a} {unlit}"));
        Floats(_out, glWorld);
        _out.Append('\n');
    }

    public static void End(string file)
    {
        if (_out is null) return;
        try { File.WriteAllText(file, _meshes.ToString() + _out); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Draw dump could not be written to {file}: {e.Message}"); }
        _out = null;
        _meshIds.Clear();
        _meshes.Clear();
    }

    static void Floats(StringBuilder sb, in Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) sb.Append(' ').Append(m[r, c].ToString("R", CultureInfo.InvariantCulture));
    }

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
