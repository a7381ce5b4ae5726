using Raylib_cs;
using EngineTexture = Mindpaw.Engine.Texture2D;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// GPU copies of the engine's textures: an image file is loaded on first use and kept by its path; a texture
/// made in code is uploaded from its pixels and again whenever its version changes.
/// </summary>
internal static class TextureCache
{
    sealed class Made(EngineTexture source, Raylib_cs.Texture2D gpu)
    {
        public readonly EngineTexture source = source;
        public Raylib_cs.Texture2D gpu = gpu;
        public int version = -1;
    }

    static readonly Dictionary<string, Raylib_cs.Texture2D> _files = new();
    static readonly Dictionary<int, Made> _made = new();

    public static Raylib_cs.Texture2D? Get(EngineTexture t)
    {
        if (t.file is { } file)
        {
            if (!_files.TryGetValue(file, out var tex))
            {
                tex = Raylib.LoadTexture(file);
                if (tex.Id == 0) Log.Error($"Texture {file} could not be loaded; drawn as a plain colour");
                else Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                _files[file] = tex;
            }
            return tex.Id == 0 ? null : tex;
        }
        if (!_made.TryGetValue(t.InstanceId, out var m))
        {
            var img = Raylib.GenImageColor(t.width, t.height, Raylib_cs.Color.White);
            var gpu = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            _made[t.InstanceId] = m = new Made(t, gpu);
        }
        if (m.version != t.version)
        {
            m.version = t.version;
            if (t.Pixels is { } pixels) Raylib.UpdateTexture(m.gpu, ToBytes(pixels, t.width, t.height));
        }
        return m.gpu.Id == 0 ? null : m.gpu;
    }

    /// <summary>RGBA bytes, top row first (the engine's row 0 is the bottom).</summary>
    static byte[] ToBytes(Color[] pixels, int w, int h)
    {
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = pixels[(h - 1 - y) * w + x];
                int o = (y * w + x) * 4;
                bytes[o] = B(c.r); bytes[o + 1] = B(c.g); bytes[o + 2] = B(c.b); bytes[o + 3] = B(c.a);
            }
        return bytes;
    }

    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Frees the copies of textures that were destroyed.</summary>
    public static void Prune()
    {
        foreach (var (id, m) in _made.Where(kv => !kv.Value.source.IsAlive).ToList())
        {
            Raylib.UnloadTexture(m.gpu);
            _made.Remove(id);
        }
    }

    public static void Unload()
    {
        foreach (var t in _files.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        foreach (var m in _made.Values) Raylib.UnloadTexture(m.gpu);
        _files.Clear();
        _made.Clear();
    }
}
