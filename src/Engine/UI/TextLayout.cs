using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Rich text laid out in lines: each element placed in a box (x right, y down from the block's top-left, in the
/// units of the font size). Lines wrap at spaces (or inside a word longer than the width) and are aligned left,
/// centre or right within <c>alignWidth</c>. Measurements come from <see cref="metrics"/>.
/// </summary>
public sealed class TextLayout
{
    public readonly record struct Placed(RichText.Element element, Rect box);

    /// <summary>The measurements in use: headless by default, the font's own in the window.</summary>
    public static IFontMetrics metrics { get; set; } = new HeadlessFontMetrics();

    readonly List<Placed> _glyphs = new();
    public IReadOnlyList<Placed> glyphs => _glyphs;
    /// <summary>The glyphs, for loops that must not allocate an enumerator.</summary>
    internal List<Placed> glyphList => _glyphs;
    /// <summary>Width of the widest line (trailing spaces excluded) and height of all lines.</summary>
    public Vector2 size { get; private set; }
    public int lineCount { get; private set; }

    sealed class Line
    {
        public readonly List<(RichText.Element e, float x, float w)> items = new();
        public float width;
        public int lastSpace = -1;
    }

    public static TextLayout Build(IReadOnlyList<RichText.Element> elements, float baseSize, GlyphSheet? sheet, float wrapWidth, float alignWidth, TextAlignment alignment, IFontMetrics? m = null)
    {
        m ??= metrics;
        var layout = new TextLayout();
        var lines = new List<Line> { new() };
        bool wrap = wrapWidth > 0 && float.IsFinite(wrapWidth);
        foreach (var e in elements)
        {
            var line = lines[^1];
            if (e.isLineBreak) { lines.Add(new Line()); continue; }
            float w = Width(e, sheet, m);
            float x = line.items.Count > 0 ? line.items[^1].x + line.items[^1].w : 0f;
            while (wrap && !e.isSpace && line.items.Count > 0 && x + w > wrapWidth + 0.01f)
            {
                var next = new Line();
                if (line.lastSpace >= 0)
                {
                    // the word after the last space moves down; the space itself goes
                    var moved = line.items.GetRange(line.lastSpace + 1, line.items.Count - line.lastSpace - 1);
                    line.items.RemoveRange(line.lastSpace, line.items.Count - line.lastSpace);
                    float nx = 0;
                    foreach (var it in moved) { next.items.Add((it.e, nx, it.w)); nx += it.w; }
                }
                lines.Add(next);
                line = next;
                x = line.items.Count > 0 ? line.items[^1].x + line.items[^1].w : 0f;
            }
            if (e.isSpace) line.lastSpace = line.items.Count;
            line.items.Add((e, x, w));
        }

        float y = 0, widest = 0;
        float hAlign = alignment switch
        {
            TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 0.5f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
            _ => 0f,
        };
        foreach (var line in lines)
        {
            int end = line.items.Count;
            while (end > 0 && line.items[end - 1].e.isSpace) end--;
            line.width = end > 0 ? line.items[end - 1].x + line.items[end - 1].w : 0f;
            widest = MathF.Max(widest, line.width);
        }
        float span = float.IsFinite(alignWidth) && alignWidth > 0 ? alignWidth : widest;
        foreach (var line in lines)
        {
            float lh = m.LineHeight(baseSize);
            if (line.items.Count > 0) lh = line.items.Max(it => m.LineHeight(it.e.size));
            float dx = (span - line.width) * hAlign;
            foreach (var (e, x, w) in line.items)
            {
                float own = m.LineHeight(e.size);
                float h = e.isGlyph ? e.size * (sheet?.scale ?? 1f) : e.size;
                // boxes sit on the line's bottom, centred in their own line height
                float top = y + lh - own + (own - h) / 2f;
                layout._glyphs.Add(new Placed(e, new Rect(dx + x, top, w, h)));
            }
            y += lh;
        }
        layout.size = new Vector2(widest, y);
        layout.lineCount = lines.Count;
        return layout;
    }

    static float Width(RichText.Element e, GlyphSheet? sheet, IFontMetrics m)
    {
        if (!e.isGlyph) return m.Advance(e.codepoint, e.size, e.bold);
        if (sheet is null || !sheet.TryGet(e.glyph, out var g) || g.rect.height <= 0) return e.size;
        return e.size * sheet.scale * g.rect.width / g.rect.height;
    }
}
