namespace Mindpaw.Engine;

/// <summary>
/// A material drawn over its camera's image (screen looks such as "_Death_In" or "_Bloom_Out" are floats of the
/// material). Without a material the image passes through unchanged. Game passes may derive from it.
/// </summary>
public class FullScreenPass : ScriptBehaviour, IImageEffect
{
    public Material? material;

    /// <summary>Without a material, or with one at rest (a screen look with every look off), the pass only copies the image.</summary>
    public virtual bool changesImage => material is { } m && m && !Shaders.PassesImageThrough(m);

    public virtual void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (material) Graphics.Blit(source, destination, material);
        else Graphics.Blit(source, destination);
    }
}
