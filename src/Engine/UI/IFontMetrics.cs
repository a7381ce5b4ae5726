namespace Mindpaw.Engine.UI;

/// <summary>Glyph measurements for text layout, in pixels at a given font size.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(int codepoint, float size, bool bold);
    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight(float size);
}
