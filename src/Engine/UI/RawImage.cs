namespace Mindpaw.Engine.UI;

/// <summary>A texture (an image or a camera's render texture) shown over the rectangle; <see cref="uvRect"/> picks the part (0-1).</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);
}
