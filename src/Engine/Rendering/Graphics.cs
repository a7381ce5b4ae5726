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

    /// <summary>The image the window shows, which a null destination means; set by the window, null headless.</summary>
    public static RenderTexture? screen { get; set; }

    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, null);

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the screen).</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        ArgumentNullException.ThrowIfNull(source);
        if ((destination ?? screen) is { } target) Backend?.Blit(source, target, material);
    }
}
