namespace Mindpaw.Engine;

/// <summary>
/// A full-screen pass on a camera's object: after the camera has drawn, <see cref="OnRenderImage"/> gets the image
/// so far (this camera over those before it) and writes the result to <paramref name="destination"/>, usually
/// with <see cref="Graphics.Blit(Texture, RenderTexture, Material?)"/>. Passes run in component order; only
/// enabled behaviours on active objects take part.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);

    /// <summary>False while the pass would only copy its image; such a pass is skipped and costs nothing.</summary>
    bool changesImage => true;
}
