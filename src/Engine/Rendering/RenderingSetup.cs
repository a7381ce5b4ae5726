/*
 * Connects rendering to the engine through one call, which registers the per-frame particle and
 * visibility steps, a reset hook, and loaders for textures, sprites and render textures.
 */
using System.Numerics;

namespace Mindpaw.Engine;

internal static class RenderingSetup
{
    internal static void Install()
    {
        EngineSystems.Register(FrameStage.PostLateUpdate, 50, "particles", ParticleSystem.StepAll);
        EngineSystems.Register(FrameStage.PostLateUpdate, 60, "visibility", VisibilityNotices.Check);
        EngineSystems.OnReset("visibility", VisibilityNotices.Reset);
        Resources.RegisterLoader(new Resources.Loader(typeof(Texture2D), [".png", ".jpg"], (file, path, _) => Texture2D.FromFile(file, path)));
        Resources.RegisterLoader(new Resources.Loader(typeof(Sprite), [".png", ".jpg"], (file, path, _) =>
        {
            // Relies on the Texture2D loader registered above; a 200x100 image becomes a
            // full-image, centre-pivot sprite measuring 2x1 units at the default 100 pixels per
            // unit.
            var tex = Resources.Load<Texture2D>(path);
            return tex is null ? null : new Sprite(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f)) { name = tex.name };
        }));
        Resources.RegisterLoader(new Resources.Loader(typeof(RenderTexture), [".json"], (file, path, _) => RenderTexture.FromFile(file, path)));
    }
}
