using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// A label in the level (a 3D text): rich text at the object's position, aligned around it, drawn facing the
/// screen over the 3D image. Ten size units are one world unit (times the transform's scale), so a
/// <see cref="fontSize"/> of 10 gives characters one unit tall. Its bounds are the text's extent in the object's plane.
/// </summary>
public sealed class WorldText : Renderer
{
    /// <summary>World units per font-size unit.</summary>
    public const float UnitsPerSize = 0.1f;

    [Serialized("text")] string _text = "";
    public float fontSize = 10f;
    public Color color = Color.white;
    public TextAlignment alignment = TextAlignment.Center;
    public bool richText = true;
    public GlyphSheet? spriteAsset;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The text laid out at a font size (in pixels when drawing, in size units for bounds).</summary>
    internal TextLayout Layout(float size)
    {
        float s = size > 0 && float.IsFinite(size) ? size : 1f;
        var key = (_text, s, richText, spriteAsset, alignment, TextLayout.metrics);
        if (_layout is null || key != _key)
        {
            // a still label at a still camera is laid out once
            _key = key;
            _layout = TextLayout.Build(RichText.Parse(_text, s, richText, spriteAsset), s, spriteAsset, 0f, 0f, alignment);
        }
        return _layout;
    }

    [NonSerialized] TextLayout? _layout;
    [NonSerialized] (string text, float size, bool rich, GlyphSheet? sheet, TextAlignment alignment, IFontMetrics metrics) _key;

    /// <summary>Fraction of the block left of and above the origin, by the alignment.</summary>
    internal Vector2 Anchor => new(
        alignment switch { TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 0.5f, TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f, _ => 0f },
        alignment switch { TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 0.5f, TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 1f, _ => 0f });

    /// <summary>The text's width and height in local units.</summary>
    public Vector2 size => Layout(fontSize).size * UnitsPerSize;

    /// <summary>
    /// Where a camera draws the label: its screen point (pixels from the bottom-left, depth in Z) and its font size in
    /// pixels; false when it lies behind the camera.
    /// </summary>
    public bool ScreenPlacement(Camera cam, out Vector3 point, out float pixelSize)
    {
        point = cam.WorldToScreenPoint(transform.position);
        pixelSize = 0f;
        if (point.Z <= cam.nearClipPlane) return false;
        float ppu = cam.orthographic
            ? cam.pixelHeight / (2f * cam.orthographicSize)
            : cam.pixelHeight / (2f * point.Z * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f));
        pixelSize = fontSize * UnitsPerSize * ppu * MathF.Abs(transform.lossyScale.Y);
        return true;
    }

    /// <summary>Whether a label of that pixel size is drawn at all (too small or too large ones are skipped).</summary>
    public static bool DrawnAt(float pixelSize) => pixelSize >= 2f && pixelSize <= 2000f;

    /// <summary>The text's block on a camera's screen (pixels from the bottom-left); false when nothing is drawn.</summary>
    public bool TryGetScreenRect(Camera cam, out Rect rect)
    {
        rect = default;
        if (_text.Length == 0 || !ScreenPlacement(cam, out var p, out float px) || !DrawnAt(px)) return false;
        var size = Layout(px).size;
        var a = Anchor;
        rect = new Rect(p.X - size.X * a.X, p.Y - size.Y * a.Y, size.X, size.Y);
        return true;
    }

    public override Bounds localBounds
    {
        get
        {
            var s = size;
            var a = Anchor;
            var center = new Vector3(s.X * (0.5f - a.X), s.Y * (a.Y - 0.5f), 0f);
            return new Bounds(center, new Vector3(s.X, s.Y, 0.01f));
        }
    }
}
