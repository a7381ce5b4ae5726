/*
 * Runs one full-screen pass: Blit picks the program for the material, sets its uniforms and
 * textures, and draws the source over the whole destination. When source and destination are the
 * same object, it calls itself twice by way of a temporary target.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Full-screen passes on the GPU: draws a texture over a render target through a pass shader.</summary>
internal sealed class RaylibGraphics : IGraphicsBackend
{
    const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;

    public void Blit(Texture source, RenderTexture destination, Material? material)
    {
        if (ReferenceEquals(source, destination))
        {
            // reading and writing one target is undefined: go through a copy
            var tmp = RenderTexture.GetTemporary(destination.width, destination.height);
            // A null material selects the plain copy program; the real pass then reads from the
            // copy.
            Blit(source, tmp, null);
            Blit(tmp, destination, material);
            RenderTexture.ReleaseTemporary(tmp);
            return;
        }
        WorldRenderer.EndPass();
        var src = TextureCache.Get(source);
        var target = TextureCache.Target(destination);
        if (ReferenceEquals(destination, FrameRenderer.Frame)) FrameRenderer.FrameWritten();
        var prog = ShaderLibrary.ForPass(material);
        R.BeginTextureMode(target);
        // One and zero replace the target's pixels, alpha included, instead of blending. The
        // factors must be set before the custom mode begins, which uses them.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        R.BeginBlendMode(BlendMode.Custom);
        R.BeginShaderMode(prog.Shader);
        // Size of one source pixel in texture coordinates; the lower bound of 1 avoids a division
        // by zero.
        prog.Set("uTexel", new Vector2(1f / Math.Max(1, src.Width), 1f / Math.Max(1, src.Height)));
        if (material is not null)
        {
            prog.BindMaterial(material);
            foreach (var (name, tex) in material.TextureTable)
            {
                int loc = prog.Loc(name);
                if (loc >= 0) R.SetShaderValueTexture(prog.Shader, loc, TextureCache.Get(tex));
            }
        }
        // A negative source height makes raylib flip the image vertically.
        float h = TextureCache.IsBottomUp(source) ? -src.Height : src.Height;
        R.DrawTexturePro(src, new Rectangle(0, 0, src.Width, h), new Rectangle(0, 0, destination.width, destination.height), Vector2.Zero, 0f, RL.Color.White);
        R.EndShaderMode();
        R.EndBlendMode();
        R.EndTextureMode();
    }
}
