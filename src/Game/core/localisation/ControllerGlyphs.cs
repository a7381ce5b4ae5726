namespace Ostrevane;

/// <summary>The glyph sheet of the controller buttons for this platform.</summary>
internal static class ControllerGlyphs
{
    public const string Xbox = "Sprites/TX_UI_XboxController";
    public const string Switch = "Sprites/TX_UI_SwitchController";

    public static GlyphSheet? Load() => Resources.Load<GlyphSheet>(Application.platform == RuntimePlatform.Switch ? Switch : Xbox);
}
