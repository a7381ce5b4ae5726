using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// A label: rich text (see <see cref="RichText"/>) at <see cref="fontSize"/> canvas units, wrapped to the
/// rectangle's width when <see cref="enableWordWrapping"/> is on, and aligned in the rectangle. Inline glyphs come
/// from <see cref="spriteAsset"/>, which can be swapped at any time. Text that does not fit overflows the rectangle.
/// </summary>
public sealed class Text : Graphic
{
    [Serialized("text")] string _text = "";
    [Serialized("fontSize")] float _fontSize = 36f;
    public TextAlignment alignment = TextAlignment.TopLeft;
    public bool enableWordWrapping = true;
    public bool richText = true;
    public GlyphSheet? spriteAsset;

    [NonSerialized] TextLayout? _layout;
    [NonSerialized] (string text, float size, bool rich, GlyphSheet? sheet, float wrap, float align, TextAlignment alignment, IFontMetrics metrics) _key;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float fontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0 ? value : _fontSize;
    }

    /// <summary>Width of the widest line, unwrapped.</summary>
    public float preferredWidth => Measure(_text, 0f, 0f).size.X;
    /// <summary>Height of all lines, wrapped to the current width when wrapping is on.</summary>
    public float preferredHeight => Measure(_text, enableWordWrapping ? rectTransform.rect.width : 0f, 0f).size.Y;

    public Vector2 GetPreferredValues() => GetPreferredValues(_text);
    public Vector2 GetPreferredValues(string value) => new(Measure(value, 0f, 0f).size.X, Measure(value, enableWordWrapping ? rectTransform.rect.width : 0f, 0f).size.Y);
    /// <summary>The size the text would take wrapped to <paramref name="width"/> (height is not a limit: text overflows).</summary>
    public Vector2 GetPreferredValues(string value, float width, float height) => Measure(value ?? "", enableWordWrapping ? width : 0f, 0f).size;

    TextLayout Measure(string value, float wrap, float align)
    {
        var elements = RichText.Parse(value, _fontSize, richText, spriteAsset);
        return TextLayout.Build(elements, _fontSize, spriteAsset, wrap, align, alignment);
    }

    /// <summary>The layout as drawn in the current rectangle (cached until something it depends on changes).</summary>
    internal TextLayout CurrentLayout()
    {
        var r = rectTransform.rect;
        var key = (_text, _fontSize, richText, spriteAsset, enableWordWrapping ? r.width : 0f, r.width, alignment, TextLayout.metrics);
        if (_layout is null || key != _key)
        {
            _key = key;
            _layout = TextLayout.Build(RichText.Parse(_text, _fontSize, richText, spriteAsset), _fontSize, spriteAsset, key.Item5, r.width, alignment);
        }
        return _layout;
    }

    /// <summary>Top-left corner of the text block in local coordinates (y up), placed by the vertical alignment.</summary>
    internal Vector2 BlockOrigin(TextLayout layout)
    {
        var r = rectTransform.rect;
        float v = alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 0.5f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 1f,
            _ => 0f,
        };
        return new Vector2(r.xMin, r.yMax - (r.height - layout.size.Y) * v);
    }
}
