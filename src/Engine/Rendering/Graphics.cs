namespace Mindpaw.Engine;

/// <summary>What the drawing backend does for <see cref="Graphics.Blit(Texture, RenderTexture, Material?)"/>.</summary>
public interface IGraphicsBackend
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/>, through the material's shader when given.</summary>
    void Blit(Texture source, RenderTexture destination, Material? material);
}

/// <summary>Drawing commands for full-screen passes. Without a window (headless) they do nothing.</summary>
public static class Graphics
{
    /// <summary>Set by the window; null headless.</summary>
    public static IGraphicsBackend? Backend { get; set; }

    public static void Blit(Texture source, RenderTexture destination) => Blit(source, destination, null);

    public static void Blit(Texture source, RenderTexture destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        Backend?.Blit(source, destination, material);
    }
}
