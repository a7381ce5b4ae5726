using System.Globalization;
using System.Numerics;
using System.Text;
using R = Raylib_cs.Raylib;
using RL = Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Writes what one frame drew as text, so a plain raylib program can draw the same frame for comparison: the
/// cameras and their lights, every mesh and sprite in drawing order with its world matrix, texture and surface
/// values, and the interface as textured quads in window pixels. The textures go beside the file as PNGs. Set
/// MINDPAW_DRAW_DUMP to a file to have the window write its last frame there.
/// </summary>
internal static class DrawDump
{
    /// <summary>The world shader's surface values of one draw, as the renderer uploads them.</summary>
    internal struct Surface
    {
        public Color Color;
        public float Unlit, Boost, Dissolve, Cull, Blink, Fade, GridBoost, Wobble;
        public Vector4 UvRect, ObjectPos, Phy;
        public Vector3 Emission;
    }

    /// <summary>Drawing state of a world draw: sorted see-through (no depth writes), and drawn from both sides.</summary>
    [Flags]
    internal enum DrawFlags { None = 0, SeeThrough = 1, TwoSided = 2 }

    static StringBuilder? _out;
    static readonly Dictionary<Mesh, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<uint, (int Id, RL.Texture2D Tex)> _textures = new();
    static readonly StringBuilder _meshes = new();

    public static bool Recording => _out is not null;

    public static void Begin(int width, int height)
    {
        _out = new StringBuilder();
        _meshes.Clear();
        _meshIds.Clear();
        _textures.Clear();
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

    /// <summary>
    /// One mesh drawn through the world shader:
    /// draw MESH TEXTURE FLAGS r g b a unlit uv(4) emission(3) boost dissolve cull objectPos(4) blink phy(4) fade gridBoost wobble world(16).
    /// </summary>
    public static void Draw(Mesh mesh, in Matrix4x4 glWorld, in Surface s, RL.Texture2D texture, DrawFlags flags)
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
        var c = s.Color;
        _out.Append(Inv($"draw {id} {Texture(texture)} {(int)flags} {c.r} {c.g} {c.b} {c.a} {s.Unlit}"));
        Floats(_out, s.UvRect);
        _out.Append(Inv($" {s.Emission.X} {s.Emission.Y} {s.Emission.Z} {s.Boost} {s.Dissolve} {s.Cull}"));
        Floats(_out, s.ObjectPos);
        _out.Append(Inv($" {s.Blink}"));
        Floats(_out, s.Phy);
        _out.Append(Inv($" {s.Fade} {s.GridBoost} {s.Wobble}"));
        Floats(_out, glWorld);
        _out.Append('\n');
    }

    /// <summary>
    /// One interface quad over the window (pixels from the top left), drawn with raylib's own program and alpha blending:
    /// quad TEXTURE r g b a, then x y u v of each corner.
    /// </summary>
    public static void Quad(RL.Texture2D texture, RL.Color color, ReadOnlySpan<Vector4> corners)
    {
        if (_out is null) return;
        _out.Append(Inv($"quad {Texture(texture)} {color.R} {color.G} {color.B} {color.A}"));
        foreach (var v in corners) Floats(_out, v);
        _out.Append('\n');
    }

    /// <summary>A rectangle of the window (raylib's scissor, from the top left) the next quads are clipped to.</summary>
    public static void Scissor(int x, int y, int w, int h)
    {
        if (_out is null) return;
        _out.Append(Inv($"scissor {x} {y} {w} {h}\n"));
    }

    public static void EndScissor() => _out?.Append("noscissor\n");

    /// <summary>A glyph of a font as raylib draws it: its quad at <paramref name="position"/> (top left) and size.</summary>
    public static unsafe void Glyph(RL.Font font, int codepoint, Vector2 position, float fontSize, RL.Color tint)
    {
        if (_out is null || font.Texture.Id == 0) return;
        int index = R.GetGlyphIndex(font, codepoint);
        float scale = fontSize / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        var dst = new RL.Rectangle(position.X + glyph.OffsetX * scale - pad * scale, position.Y + glyph.OffsetY * scale - pad * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        var src = new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Rectangle(font.Texture, src, dst, tint);
    }

    /// <summary>A texture's source rectangle (pixels, negative sizes flip) drawn over a window rectangle, as DrawTexturePro without rotation.</summary>
    public static void Rectangle(RL.Texture2D texture, RL.Rectangle src, RL.Rectangle dst, RL.Color tint)
    {
        if (_out is null) return;
        float tw = Math.Max(1, texture.Width), th = Math.Max(1, texture.Height);
        float u0 = src.X / tw, v0 = src.Y / th, u1 = (src.X + MathF.Abs(src.Width)) / tw, v1 = (src.Y + MathF.Abs(src.Height)) / th;
        if (src.Width < 0) (u0, u1) = (u1, u0);
        if (src.Height < 0) (v0, v1) = (v1, v0);
        Span<Vector4> q =
        [
            new(dst.X, dst.Y, u0, v0), new(dst.X, dst.Y + dst.Height, u0, v1),
            new(dst.X + dst.Width, dst.Y + dst.Height, u1, v1), new(dst.X + dst.Width, dst.Y, u1, v0),
        ];
        Quad(texture, tint, q);
    }

    public static void End(string file)
    {
        if (_out is null) return;
        try
        {
            var textures = new StringBuilder();
            foreach (var (_, (id, tex)) in _textures)
            {
                var png = $"{file}.tex{id}.png";
                var img = R.LoadImageFromTexture(tex);
                if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8) R.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
                R.ExportImage(img, png);
                R.UnloadImage(img);
                var (filter, wrap) = TextureCache.SamplingOf(tex.Id);
                textures.Append(Inv($"texture {id} {(int)filter} {(int)wrap} {Path.GetFileName(png)}\n"));
            }
            File.WriteAllText(file, textures.ToString() + _meshes + _out);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Draw dump could not be written to {file}: {e.Message}"); }
        _out = null;
        _meshIds.Clear();
        _meshes.Clear();
        _textures.Clear();
    }

    static int Texture(RL.Texture2D tex)
    {
        if (tex.Id == 0) return -1;
        if (!_textures.TryGetValue(tex.Id, out var t)) _textures[tex.Id] = t = (_textures.Count, tex);
        return t.Id;
    }

    static void Floats(StringBuilder sb, in Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) sb.Append(' ').Append(m[r, c].ToString("R", CultureInfo.InvariantCulture));
    }

    static void Floats(StringBuilder sb, Vector4 v) => sb.Append(Inv($" {v.X:R} {v.Y:R} {v.Z:R} {v.W:R}"));

    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
