using Mindpaw.Engine.UI;
using Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Text measurements from the font the window draws with (see <see cref="FontLibrary"/>).</summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    readonly Dictionary<(int bucket, int codepoint), float> _advance = new();

    public float Advance(int codepoint, float size, bool bold)
    {
        var font = FontLibrary.Get((int)MathF.Round(size));
        var key = (font.BaseSize, codepoint);
        if (!_advance.TryGetValue(key, out float adv))
        {
            var info = Raylib.GetGlyphInfo(font, codepoint);
            adv = info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width;
            _advance[key] = adv;
        }
        float px = adv * size / MathF.Max(1, font.BaseSize);
        return bold ? px + UiDrawer.BoldOffset(size) : px;
    }

    public float LineHeight(float size) => size * 1.2f;
}
