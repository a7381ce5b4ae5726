using EngineTexture = Mindpaw.Engine.Texture2D;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>The interface's view of the window's texture cache: null where there is no image to draw.</summary>
internal static class UiTextures
{
    public static Raylib_cs.Texture2D? Get(EngineTexture t)
    {
        var tex = TextureCache.Get(t);
        return tex.Id == 0 || tex.Id == TextureCache.White.Id ? null : tex;
    }
}
