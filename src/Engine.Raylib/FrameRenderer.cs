using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// Builds the frame: every enabled camera in depth order draws into its own target; screen cameras are then
/// laid over the frame image (premultiplied), and the frame is shown on the window.
/// </summary>
internal static class FrameRenderer
{
    static readonly RenderTexture _frame = new(1280, 720) { name = "Frame" };
    static readonly RenderTexture _camera = new(1280, 720) { name = "Camera image" };
    static readonly RenderTexture _scaled = new(640, 360) { name = "Scaled camera image" };
    static readonly List<IImageEffect> _effects = new();
    static readonly List<Camera> _cameras = new();
    static readonly List<ICameraCallbacks> _callbacks = new();

    /// <summary>Cameras drawing one after another into the frame share one pass (on by default; off to compare).</summary>
    public static bool SharedPasses { get; set; } = true;

    /// <summary>The frame image (all screen cameras, before the interface).</summary>
    public static RenderTexture Frame => _frame;

    /// <summary>Draws all cameras into the frame image and the frame onto the window (inside BeginDrawing).</summary>
    public static void Render()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        if (_frame.width != w || _frame.height != h) { _frame.Resize(w, h); _camera.Resize(w, h); }
        WorldRenderer.BeginFrame();
        WorldRenderer.UpdateBatch();
        if (ReflectionProbe.Pending.Count > 0) ReflectionProbe.DrawPending(DrawProbeFace);

        // nothing to draw (no camera, no frozen frame, as in the boot screens): the window is cleared, and the frame
        // image, when a camera drew into it before, is made black once for whoever reads it
        var frozen = FrozenFrame();
        if (frozen is null && !AnyCamera())
        {
            WorldRenderer.EndPass();
            if (_frameDrawn)
            {
                _frameDrawn = _cleared = false;
                Clear(TextureCache.Target(_frame));
            }
            R.ClearBackground(RL.Color.Black);
            return;
        }
        _frameDrawn = true;
        var frame = TextureCache.Target(_frame);
        // the frame starts black, unless the first camera fills it anyway
        _cleared = false;

        // a frozen blur shows its cached frame under whatever cameras still draw
        _covered = false;
        if (frozen is not null) Graphics.Blit(frozen, _frame);

        _cameras.Clear();
        _cameras.AddRange(RenderRegistry.Cameras); // a camera may switch others on or off while drawing
        foreach (var cam in _cameras)
        {
            if (!cam.isActiveAndEnabled) continue;
            ImageEffects.Callbacks(cam, _callbacks);
            if (_callbacks.Count > 0) WorldRenderer.EndPass();
            for (int i = 0; i < _callbacks.Count; i++)
                try { _callbacks[i].OnPreRender(); }
                catch (Exception e) { Log.Exception(e, $"{_callbacks[i].GetType().Name}.OnPreRender"); }
            try { DrawCamera(cam, frame, w, h); }
            catch (Exception e) { Log.Exception(e, $"drawing camera {cam.name}"); }
            for (int i = 0; i < _callbacks.Count; i++)
                try { _callbacks[i].OnPostRender(); }
                catch (Exception e) { Log.Exception(e, $"{_callbacks[i].GetType().Name}.OnPostRender"); }
        }

        WorldRenderer.EndPass();
        Clear(frame);
        R.ClearBackground(RL.Color.Black);
        DrawFlipped(TextureCache.Target(_frame).Texture, w, h);
    }

    static bool _cleared, _covered, _frameDrawn;

    static bool AnyCamera()
    {
        var cams = RenderRegistry.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The cached frame of the first enabled blur that holds one (a frozen frame), or null.</summary>
    static RenderTexture? FrozenFrame()
    {
        var blurs = RenderRegistry.BlurEffects;
        for (int i = 0; i < blurs.Count; i++)
            if (blurs[i].isActiveAndEnabled && blurs[i].CachedFrame is { } cached) return cached;
        return null;
    }

    /// <summary>Something wrote the whole frame image (a blit into it): later cameras lay themselves over it.</summary>
    internal static void FrameWritten() => _covered = _cleared = true;

    static void DrawCamera(Camera cam, RL.RenderTexture2D frame, int w, int h)
    {
        ImageEffects.For(cam, _effects);
        // a camera straight into the frame with nothing after it leaves the frame bound for the next one
        bool leave = SharedPasses && _effects.Count == 0 && _callbacks.Count == 0 && cam.depthTextureMode == DepthTextureMode.None;
        if (cam.targetTexture is { } tt)
        {
            var own = TextureCache.Target(tt);
            WorldRenderer.DrawCamera(cam, own);
            KeepDepth(cam, own, new Rect(0, 0, own.Texture.Width, own.Texture.Height));
            ImageEffects.Run(_effects, tt);
            return;
        }
        float sx = ScalableBufferManager.widthScaleFactor, sy = ScalableBufferManager.heightScaleFactor;
        bool scaled = cam.allowDynamicResolution && (sx < 1f || sy < 1f);
        if (!scaled && !_covered && Opaque(cam)) _cleared = true;
        else Clear(frame);
        if (scaled)
        {
            // drawn smaller, stretched over the frame
            int sw = Math.Max(1, (int)MathF.Round(w * sx)), sh = Math.Max(1, (int)MathF.Round(h * sy));
            if (_scaled.width != sw || _scaled.height != sh) _scaled.Resize(sw, sh);
            var small = TextureCache.Target(_scaled);
            WorldRenderer.DrawCamera(cam, small, sx: (float)sw / w, sy: (float)sh / h);
            var pr = cam.pixelRect;
            KeepDepth(cam, small, new Rect(pr.x * sw / w, pr.y * sh / h, pr.width * sw / w, pr.height * sh / h));
            Composite(small.Texture, frame);
        }
        else if (!_covered && Opaque(cam))
        {
            // the first screen camera that fills the frame draws straight into it
            WorldRenderer.DrawCamera(cam, frame, leaveBound: leave);
            KeepDepth(cam, frame, cam.pixelRect);
        }
        else if (cam.clearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
        {
            // an overlay keeps what is below it: drawn over the frame, no image of its own to composite
            WorldRenderer.DrawCamera(cam, frame, over: true, leaveBound: leave);
            KeepDepth(cam, frame, cam.pixelRect);
        }
        else
        {
            WorldRenderer.DrawCamera(cam, TextureCache.Target(_camera));
            KeepDepth(cam, TextureCache.Target(_camera), cam.pixelRect);
            Composite(TextureCache.Target(_camera).Texture, frame);
        }
        _covered = true;
        ImageEffects.Run(_effects, _frame);
    }

    static readonly Action<Camera, RenderTexture> DrawProbeFace = (cam, face) => WorldRenderer.DrawCamera(cam, TextureCache.Target(face));

    // the binding's own declaration takes no arguments; the native call takes the two rectangles and the buffer mask
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcW, int srcH, int dstX, int dstY, int dstW, int dstH, int bufferMask);

    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDepthBufferBit = 0x100;

    /// <summary>Copies the depth a camera just drew (its rectangle of <paramref name="drawn"/>) into its depth texture.</summary>
    static void KeepDepth(Camera cam, RL.RenderTexture2D drawn, Rect area)
    {
        if (cam.depthTextureMode == DepthTextureMode.None || cam.depthTexture is not { } depth) return;
        WorldRenderer.EndPass();
        var target = TextureCache.Target(depth);
        int x = (int)area.x, y = (int)area.y, w = Math.Max(1, (int)area.width), h = Math.Max(1, (int)area.height);
        Rlgl.BindFramebuffer(GlReadFramebuffer, drawn.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
        BlitFramebuffer(x, y, w, h, 0, 0, target.Texture.Width, target.Texture.Height, GlDepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    static void Clear(RL.RenderTexture2D frame)
    {
        if (_cleared) return;
        WorldRenderer.EndPass();
        _cleared = true;
        R.BeginTextureMode(frame);
        R.ClearBackground(RL.Color.Black);
        R.EndTextureMode();
    }

    static bool Opaque(Camera cam) =>
        cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox && cam.backgroundColor.a >= 1f &&
        cam.rect is { x: <= 0f, y: <= 0f } r && r.xMax >= 1f && r.yMax >= 1f;

    /// <summary>Lays a premultiplied image over a target.</summary>
    static void Composite(RL.Texture2D image, RL.RenderTexture2D target)
    {
        WorldRenderer.EndPass();
        R.BeginTextureMode(target);
        R.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.Viewport(0, 0, target.Texture.Width, target.Texture.Height);
        DrawFlipped(image, target.Texture.Width, target.Texture.Height);
        R.EndBlendMode();
        R.EndTextureMode();
    }

    /// <summary>Draws a bottom-up render image stretched over (0, 0, w, h) of the current target.</summary>
    internal static void DrawFlipped(RL.Texture2D tex, int w, int h) =>
        R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);
}
