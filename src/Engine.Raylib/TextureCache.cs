using Raylib_cs;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// GPU copies of engine textures: image files loaded once per path, code-made pixels uploaded again whenever
/// <see cref="Texture2D.version"/> changes, and render textures backed by a raylib render target of their size.
/// Render textures hold their image bottom-up: draw them with a negative source height (<see cref="IsBottomUp"/>).
/// Needs a window.
/// </summary>
public static class TextureCache
{
    sealed class Uploaded { public RL.Texture2D Tex; public int Version; public int W, H; }

    static readonly Dictionary<string, RL.Texture2D> _files = new(StringComparer.Ordinal);
    static readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    static readonly Dictionary<Texture2D, Uploaded> _code = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<RenderTexture, RL.RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    static RL.Texture2D? _white;
    static readonly Dictionary<uint, (RL.TextureFilter, RL.TextureWrap)> _sampling = new();

    /// <summary>Sets how a GPU texture is sampled, and keeps it for <see cref="SamplingOf"/>.</summary>
    internal static void SetSampling(RL.Texture2D tex, RL.TextureFilter filter, RL.TextureWrap wrap)
    {
        R.SetTextureFilter(tex, filter);
        R.SetTextureWrap(tex, wrap);
        _sampling[tex.Id] = (filter, wrap);
    }

    /// <summary>The filter and wrap a GPU texture was given (raylib's defaults, point and repeat, when none).</summary>
    internal static (RL.TextureFilter Filter, RL.TextureWrap Wrap) SamplingOf(uint id) =>
        _sampling.TryGetValue(id, out var s) ? s : (RL.TextureFilter.Point, RL.TextureWrap.Repeat);

    /// <summary>A 1x1 white texture (drawn where a texture is missing).</summary>
    public static RL.Texture2D White
    {
        get
        {
            if (_white is { } w) return w;
            var img = R.GenImageColor(1, 1, RL.Color.White);
            var t = R.LoadTextureFromImage(img);
            R.UnloadImage(img);
            _white = t;
            return t;
        }
    }

    /// <summary>The GPU texture of an engine texture (white when it has no image or its file cannot be read).</summary>
    public static RL.Texture2D Get(Texture? texture)
    {
        switch (texture)
        {
            case null: return White;
            case RenderTexture { isDepth: true } rt: return Target(rt).Depth;
            case RenderTexture rt: return Target(rt).Texture;
            case Texture2D t when t.file is { } file: return FromFile(file, t);
            case Texture2D t when t.Pixels is not null: return FromPixels(t);
            default: return White;
        }
    }

    /// <summary>True for render textures, whose rows run bottom-up.</summary>
    public static bool IsBottomUp(Texture? texture) => texture is RenderTexture;

    /// <summary>The raylib render target behind a render texture, made (or remade after a resize) on demand.</summary>
    public static RL.RenderTexture2D Target(RenderTexture rt)
    {
        if (_targets.TryGetValue(rt, out var target))
        {
            if (target.Texture.Width == rt.width && target.Texture.Height == rt.height) return target;
            R.UnloadRenderTexture(target);
        }
        target = LoadTarget(rt.width, rt.height);
        SetSampling(target.Texture, rt.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear, RL.TextureWrap.Clamp);
        _targets[rt] = target;
        return target;
    }

    /// <summary>Frees the render target of a render texture that is no longer used.</summary>
    public static void Release(RenderTexture rt)
    {
        if (_targets.Remove(rt, out var target)) R.UnloadRenderTexture(target);
    }

    /// <summary>
    /// A render target whose depth is a texture: shaders can sample it, and every target's depth has the same format,
    /// so a camera's depth can be copied between targets.
    /// </summary>
    static RL.RenderTexture2D LoadTarget(int w, int h)
    {
        var target = new RL.RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new RL.Texture2D { Id = Rlgl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
        }
        target.Depth = new RL.Texture2D { Id = Rlgl.LoadTextureDepth(w, h, false), Width = w, Height = h, Mipmaps = 1, Format = (RL.PixelFormat)19 };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id)) Log.Warning($"Depth target {w}x{h} is incomplete; its depth stays empty");
        Rlgl.DisableFramebuffer();
        return target;
    }

    static RL.Texture2D FromFile(string file, Texture2D t)
    {
        if (_files.TryGetValue(file, out var tex)) return tex;
        if (_failed.Contains(file)) return White;
        tex = R.LoadTexture(file);
        if (tex.Id == 0)
        {
            Log.Warning($"Texture {file} could not be loaded; drawn white");
            _failed.Add(file);
            return White;
        }
        Apply(tex, t);
        _files[file] = tex;
        return tex;
    }

    static unsafe RL.Texture2D FromPixels(Texture2D t)
    {
        if (_code.TryGetValue(t, out var up) && up.Version == t.version && up.W == t.width && up.H == t.height) return up.Tex;
        var px = t.Pixels!;
        // engine pixel rows run bottom-up, image rows top-down
        var bytes = new byte[t.width * t.height * 4];
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                var c = px[y * t.width + x];
                int o = ((t.height - 1 - y) * t.width + x) * 4;
                bytes[o] = B(c.r); bytes[o + 1] = B(c.g); bytes[o + 2] = B(c.b); bytes[o + 3] = B(c.a);
            }
        if (up is not null && up.W == t.width && up.H == t.height)
        {
            R.UpdateTexture(up.Tex, bytes);
            up.Version = t.version;
            return up.Tex;
        }
        if (up is not null) R.UnloadTexture(up.Tex);
        RL.Texture2D tex;
        fixed (byte* p = bytes)
        {
            var img = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            tex = R.LoadTextureFromImage(img);
        }
        Apply(tex, t);
        _code[t] = new Uploaded { Tex = tex, Version = t.version, W = t.width, H = t.height };
        return tex;
    }

    static void Apply(RL.Texture2D tex, Texture t)
    {
        SetSampling(tex, t.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear, t.wrapMode switch
        {
            TextureWrapMode.Repeat => RL.TextureWrap.Repeat,
            TextureWrapMode.Mirror => RL.TextureWrap.MirrorRepeat,
            _ => RL.TextureWrap.Clamp,
        });
    }

    static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Frees every GPU texture (before the window closes).</summary>
    public static void Unload()
    {
        foreach (var t in _files.Values) R.UnloadTexture(t);
        foreach (var u in _code.Values) R.UnloadTexture(u.Tex);
        foreach (var rt in _targets.Values) R.UnloadRenderTexture(rt);
        if (_white is { } w) R.UnloadTexture(w);
        _files.Clear(); _code.Clear(); _targets.Clear(); _failed.Clear(); _sampling.Clear();
        _white = null;
    }
}
