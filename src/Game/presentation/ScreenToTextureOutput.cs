/*
 * Copies each camera image into a texture that other code can read through the texture property,
 * then passes that copy on to the destination.
 */
namespace Ostrevane;

/// <summary>Keeps each camera image as <see cref="texture"/> and draws it into <see cref="screenRect"/>.</summary>
public class ScreenToTextureOutput : ScriptBehaviour, IImageEffect
{
    [NonSerialized] public Rect screenRect;
    public RenderTexture? renderTexture;

    public RenderTexture? texture => renderTexture;

    protected override void Start() => screenRect = new Rect(0, 0, Screen.width, Screen.height);

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        // A missing texture or one of another size, including one assigned beforehand, is
        // replaced, so references to the old object stop updating.
        if (renderTexture is null || renderTexture.width != source.width || renderTexture.height != source.height)
            renderTexture = new RenderTexture(source.width, source.height, 0) { name = "Screen output" };
        Graphics.Blit(source, renderTexture);
        Graphics.Blit(renderTexture, destination);
    }
}
