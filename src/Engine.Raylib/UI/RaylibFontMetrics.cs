using Mindpaw.Engine.UI;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Text measurements from the font the window draws with (see <see cref="FontLibrary"/>).</summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    public float Advance(int codepoint, float size, bool bold)
    {
        var (advance, baseSize) = FontLibrary.Advance((int)MathF.Round(size), codepoint);
        float px = advance * size / MathF.Max(1, baseSize);
        return bold ? px + UiDrawer.BoldOffset(size) : px;
    }

    public float LineHeight(float size) => size * 1.2f;
}
