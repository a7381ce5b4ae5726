/*
 * Turns a string into a flat list of elements, each carrying its own colour, alpha, size and
 * boldness, so a reader needs no tag state. Parse walks the text once and offers each complete
 * bracket pair to ApplyTag, which either changes the running style, appends a glyph, or refuses
 * and leaves the tag to be copied as text. Colours and sizes nest on stacks, boldness on a
 * counter, and alpha is a single value. That state lives only for one Parse call; the set of
 * reported sprite tags is shared by all calls.
 */
using System.Globalization;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Splits rich text into styled characters and inline glyphs. Tags: <c>&lt;color=#RRGGBB[AA]&gt;</c> (or a name:
/// black, blue, green, orange, purple, red, white, yellow) … <c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>,
/// <c>&lt;size=N&gt;</c> (pixels, N%, +N or -N) … <c>&lt;/size&gt;</c>, <c>&lt;alpha=#AA&gt;</c> (until changed or
/// <c>&lt;/alpha&gt;</c>), <c>&lt;sprite=N/&gt;</c>, <c>&lt;sprite index=N&gt;</c>, <c>&lt;sprite name="X"/&gt;</c>.
/// A tag left open runs to the end. Anything else in angle brackets, a closing tag with nothing open, and a sprite
/// the glyph sheet lacks are kept as plain text.
/// </summary>
public static class RichText
{
    /// <summary>One character (<see cref="codepoint"/>, 10 for a line break) or inline glyph (<see cref="glyph"/> ≥ 0).</summary>
    public readonly record struct Element(int codepoint, int glyph, Color? color, float alpha, float size, bool bold)
    {
        public bool isGlyph => glyph >= 0;
        public bool isLineBreak => glyph < 0 && codepoint == '\n';
        public bool isSpace => glyph < 0 && (codepoint == ' ' || codepoint == '\t');
    }

    /// <summary>
    /// Sheet name and tag of each sprite failure already logged, so text parsed repeatedly warns
    /// once until ResetReports clears the set.
    /// </summary>
    static readonly HashSet<string> _reported = new();

    static readonly Dictionary<string, Color> _named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.black, ["blue"] = Color.blue, ["green"] = Color.green, ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f), ["red"] = Color.red, ["white"] = Color.white, ["yellow"] = Color.yellow,
    };

    internal static void ResetReports() => _reported.Clear();

    public static List<Element> Parse(string text, float size, bool rich = true, GlyphSheet? sheet = null)
    {
        // Each element uses up at least one character, so this capacity is enough and the list
        // never regrows.
        var result = new List<Element>(text.Length);
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        // Counts open bold tags: in <b><b>x</b>y</b> the y is still bold.
        int bold = 0;
        float alpha = 1f;
        bool alphaSet = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Another '<' before the '>' makes this one plain text: in "a < b <b>" the first
                // bracket is copied and the second is tried as a tag on its own turn.
                int nextOpen = close < 0 ? -1 : text.IndexOf('<', i + 1, close - i - 1);
                // The size passed is the one in force, so relative sizes compound: from 20, two
                // nested 50% tags give 10, then 5. A refused tag leaves the style untouched and
                // falls through, copying '<' and then the rest one character at a time.
                if (close > i && nextOpen < 0 && ApplyTag(text[(i + 1)..close], sheet, result, colors, sizes, ref bold, ref alpha, ref alphaSet, Current(sizes, size), colors.Count > 0 ? colors.Peek() : null))
                {
                    i = close;
                    continue;
                }
            }
            // Dropping the carriage return makes a CR LF pair one line break.
            if (ch == '\r') continue;
            int cp = ch;
            // A surrogate pair becomes one element, and ++i skips its second half; an unpaired
            // surrogate is kept as its own code.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            result.Add(new Element(cp, -1, colors.Count > 0 ? colors.Peek() : null, alpha, Current(sizes, size), bold > 0));
        }
        return result;
    }

    static float Current(Stack<float> sizes, float baseSize) => sizes.Count > 0 ? sizes.Peek() : baseSize;

    static bool ApplyTag(string tag, GlyphSheet? sheet, List<Element> result, Stack<Color> colors, Stack<float> sizes,
        ref int bold, ref float alpha, ref bool alphaSet, float size, Color? color)
    {
        string t = tag.Trim();
        if (t.EndsWith('/')) t = t[..^1].TrimEnd();
        string name = t, value = "";
        int eq = t.IndexOf('=');
        int sp = t.IndexOf(' ');
        // Whichever comes first, '=' or a space, ends the name: "size=20" gives size and 20, while
        // "sprite index=3" gives sprite and "index=3".
        if (eq >= 0 && (sp < 0 || eq < sp)) { name = t[..eq].Trim(); value = Unquote(t[(eq + 1)..].Trim()); }
        else if (sp >= 0) { name = t[..sp]; value = t[(sp + 1)..].Trim(); }
        switch (name.ToLowerInvariant())
        {
            case "b" when value.Length == 0: bold++; return true;
            case "/b" when value.Length == 0:
                if (bold == 0) return false;
                bold--;
                return true;
            case "color":
                if (!TryColor(value, out var c)) return false;
                colors.Push(c);
                return true;
            case "/color" when value.Length == 0:
                if (colors.Count == 0) return false;
                colors.Pop();
                return true;
            case "size":
                if (!TrySize(value, size, out float s)) return false;
                sizes.Push(s);
                return true;
            case "/size" when value.Length == 0:
                if (sizes.Count == 0) return false;
                sizes.Pop();
                return true;
            case "alpha":
                // Exactly two characters must follow the '#'; 80 in hex is 128, giving an alpha of
                // about 0.5.
                if (value.Length != 3 || value[0] != '#' || !int.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int a)) return false;
                alpha = a / 255f;
                alphaSet = true;
                return true;
            case "/alpha" when value.Length == 0:
                if (!alphaSet) return false;
                alpha = 1f;
                alphaSet = false;
                return true;
            case "sprite":
                // The split above removed the '=' of "sprite=3"; putting it back gives SpriteIndex
                // an empty key, which it reads as an index.
                int index = SpriteIndex(eq >= 0 && (sp < 0 || eq < sp) ? "=" + value : value, sheet);
                if (index < 0)
                {
                    if (_reported.Add((sheet?.name ?? "") + "|" + t))
                        Log.Warning(sheet is null ? $"Text: <{tag}> needs a glyph sheet (spriteAsset); shown as text" : $"Text: glyph sheet {sheet.name} has no glyph for <{tag}>; shown as text");
                    return false;
                }
                result.Add(new Element(0, index, color, alpha, size, bold > 0));
                return true;
            default:
                return false;
        }
    }

    /// <summary>"=N", "index=N" or "name=X" (quotes optional); -1 when the sheet has no such glyph.</summary>
    static int SpriteIndex(string args, GlyphSheet? sheet)
    {
        if (sheet is null) return -1;
        args = args.Trim();
        int eq = args.IndexOf('=');
        if (eq < 0) return -1;
        string key = args[..eq].Trim().ToLowerInvariant(), v = Unquote(args[(eq + 1)..].Trim());
        // NumberStyles.None accepts digits only, so a sign makes the lookup fail.
        if (key is "" or "index")
            return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && sheet.TryGet(n, out _) ? n : -1;
        if (key == "name") return sheet.IndexOf(v);
        return -1;
    }

    /// <summary>
    /// The length check keeps a lone quote character from being sliced as if it were a pair.
    /// </summary>
    static string Unquote(string v) => v.Length >= 2 && (v[0] == '"' && v[^1] == '"' || v[0] == '\'' && v[^1] == '\'') ? v[1..^1] : v;

    static bool TryColor(string v, out Color c)
    {
        c = Color.white;
        // The lengths count the '#': three, six or eight digits.
        if (v.StartsWith('#')) return v.Length is 4 or 7 or 9 && Color.TryParseHtml(v, out c);
        return _named.TryGetValue(v, out c);
    }

    static bool TrySize(string v, float current, out float size)
    {
        size = current;
        var inv = CultureInfo.InvariantCulture;
        // The order matters, since a plain parse would also accept "+4". With a current size of
        // 20, 150% gives 30 and +4 gives 24, but "+4px" gives 4 because the px test comes before
        // the sign test.
        if (v.EndsWith('%') && float.TryParse(v[..^1], NumberStyles.Float, inv, out float pct)) size = current * pct / 100f;
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase) && float.TryParse(v[..^2], NumberStyles.Float, inv, out float px)) size = px;
        else if (v.Length > 0 && (v[0] is '+' or '-') && float.TryParse(v, NumberStyles.Float, inv, out float rel)) size = current + rel;
        else if (float.TryParse(v, NumberStyles.Float, inv, out float abs)) size = abs;
        else return false;
        // Parsing can yield NaN or infinity, and -25 from 20 gives -5; such a tag is refused and
        // stays visible as text.
        if (!float.IsFinite(size) || size <= 0) { size = current; return false; }
        // Larger sizes are capped rather than refused, so 5000 becomes 1000.
        size = MathF.Min(size, 1000f);
        return true;
    }
}
