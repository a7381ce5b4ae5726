namespace Mindpaw.Engine.UI;

/// <summary>Metrics without a font: every character is half the size wide (bold 10% wider), lines 1.2 sizes apart.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public float Advance(int codepoint, float size, bool bold) => size * (bold ? 0.55f : 0.5f);
    public float LineHeight(float size) => size * 1.2f;
}
