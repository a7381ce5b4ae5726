using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>Draws a sprite as a quad in the object's XY plane (or facing the camera with <see cref="billboard"/>).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public bool billboard;
    /// <summary>World size; zero means the sprite's own size in pixels / pixels per unit.</summary>
    public Vector2 size;

    public Vector2 DrawSize => size != Vector2.Zero ? size
        : sprite is null ? Vector2.One : new Vector2(sprite.rect.width, sprite.rect.height) / sprite.pixelsPerUnit;

    public override Bounds localBounds => new(Vector3.Zero, new Vector3(DrawSize, 0.01f));
}
