/*
 * Builds camera-facing quads for the particles of each registered system and sends them through
 * rlgl in one Begin/End run. Draw takes the camera's right and up axes as the plane of the quads,
 * and Corner emits each vertex. The texture comes from Dot, which is made on first use and then
 * kept.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Mindpaw.Engine.Color;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Draws particle systems as soft round quads facing the camera (no depth writes).</summary>
internal static class ParticleDrawer
{
    static Texture2D? _dot;

    /// <summary>A white disc fading out to its rim.</summary>
    static Texture2D Dot
    {
        get
        {
            if (_dot is not null) return _dot;
            const int n = 32;
            var px = new EColor[n * n];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Pixel centres are mapped to -1..1, so x = 0 gives -0.96875 and the disc is
                    // symmetrical.
                    float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                    float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    // The factor 1.8 keeps the disc opaque up to about 0.44 of its radius, where 1
                    // - 0.44 times 1.8 reaches 1; from there it fades to 0 at the rim.
                    px[y * n + x] = new EColor(1, 1, 1, MathF.Min(1f, a * 1.8f));
                }
            _dot = new Texture2D(n, n) { name = "Particle" };
            _dot.SetPixels(px);
            _dot.Apply();
            return _dot;
        }
    }

    public static void Draw(Camera cam)
    {
        var systems = RenderRegistry.ParticleSystems;
        if (systems.Count == 0) return;
        var right = cam.transform.right;
        var up = cam.transform.up;
        bool any = false;
        for (int si = 0; si < systems.Count; si++)
        {
            var ps = systems[si];
            if (ps.particleCount == 0 || !cam.cullingMask.Contains(ps.gameObject.layer)) continue;
            // State is changed only at the first system that is really drawn, so a frame without
            // particles has nothing to restore.
            if (!any)
            {
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(TextureCache.Get(Dot).Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
            var toWorld = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            // Only the X scale counts for size: size 0.5 at scale 2 gives s = 0.5, half the quad's
            // width.
            float scale = local ? ps.transform.lossyScale.X : 1f;
            foreach (ref readonly var p in ps.Particles)
            {
                var c = ps.ColorOf(p);
                float s = ps.SizeOf(p) * scale * 0.5f;
                var at = local ? Vector3.Transform(p.position, toWorld) : p.position;
                Rlgl.Color4ub(WorldRenderer.B(c.r), WorldRenderer.B(c.g), WorldRenderer.B(c.b), WorldRenderer.B(c.a));
                Corner(at - right * s - up * s, 0, 1);
                Corner(at + right * s - up * s, 1, 1);
                Corner(at + right * s + up * s, 1, 0);
                Corner(at - right * s + up * s, 0, 0);
            }
        }
        if (!any) return;
        Rlgl.End();
        // rlgl batches vertices, so they must be drawn while depth writes are still off; enabling
        // the mask first would apply it to these quads.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 p, float u, float v)
    {
        // The coordinate comes first because rlgl attaches the current one to the next vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
