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
    static RL.RenderTexture2D _frame, _camera;
    static bool _made;
    static int _w, _h;

    static void EnsureTargets(int w, int h)
    {
        if (_made && _w == w && _h == h) return;
        if (_made) { R.UnloadRenderTexture(_frame); R.UnloadRenderTexture(_camera); }
        _frame = R.LoadRenderTexture(w, h);
        _camera = R.LoadRenderTexture(w, h);
        R.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        _w = w; _h = h; _made = true;
    }

    /// <summary>Draws all cameras into the frame image and the frame onto the window (inside BeginDrawing).</summary>
    public static void Render()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        EnsureTargets(w, h);
        WorldRenderer.BeginFrame();
        R.BeginTextureMode(_frame);
        R.ClearBackground(RL.Color.Black);
        R.EndTextureMode();

        foreach (var cam in RenderRegistry.Cameras.ToArray())
        {
            if (!cam.isActiveAndEnabled) continue;
            try
            {
                if (cam.targetTexture is { } tt)
                {
                    WorldRenderer.DrawCamera(cam, TextureCache.Target(tt));
                    continue;
                }
                WorldRenderer.DrawCamera(cam, _camera);
                Composite(_camera.Texture, _frame);
            }
            catch (Exception e) { Log.Exception(e, $"drawing camera {cam.name}"); }
        }

        R.ClearBackground(RL.Color.Black);
        DrawFlipped(_frame.Texture, w, h);
    }

    /// <summary>Lays a premultiplied image over a target.</summary>
    static void Composite(RL.Texture2D image, RL.RenderTexture2D target)
    {
        R.BeginTextureMode(target);
        R.BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawFlipped(image, target.Texture.Width, target.Texture.Height);
        R.EndBlendMode();
        R.EndTextureMode();
    }

    /// <summary>Draws a bottom-up render image stretched over (0, 0, w, h) of the current target.</summary>
    internal static void DrawFlipped(RL.Texture2D tex, int w, int h) =>
        R.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);

    public static void Unload()
    {
        if (!_made) return;
        R.UnloadRenderTexture(_frame);
        R.UnloadRenderTexture(_camera);
        _made = false;
    }
}
