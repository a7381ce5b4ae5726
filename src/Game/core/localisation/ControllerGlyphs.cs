namespace Ostrevane;

/// <summary>
/// The glyph sheet of the controller in use: the key caps while the keyboard was played last, otherwise the pad
/// buttons of this platform. All sheets hold the same glyphs at the same indices.
/// </summary>
internal static class ControllerGlyphs
{
    public const string Xbox = "Sprites/TX_UI_XboxController";
    public const string Switch = "Sprites/TX_UI_SwitchController";
    public const string Keyboard = "Sprites/TX_UI_Keyboard";

    static string Pad => Application.platform == RuntimePlatform.Switch ? Switch : Xbox;

    static bool KeysInUse => ControllerManager.Instance is { CurrentControllerDevice: ControllerManager.EControllerDevice.Keyboard };

    public static GlyphSheet? Load() => Resources.Load<GlyphSheet>(KeysInUse ? Keyboard : Pad);

    /// <summary>Whether the sheet is one of the controller sheets (as opposed to a sheet of other pictures).</summary>
    public static bool IsControllerSheet(GlyphSheet? sheet) =>
        sheet is not null && Resources.PathOf(sheet) is Xbox or Switch or Keyboard;

    /// <summary>Every label showing a controller sheet, hidden ones too, takes the sheet of the controller in use.</summary>
    public static void Retarget()
    {
        if (Load() is not { } sheet) return;
        foreach (var text in EngineObject.FindObjectsByType<Text>(FindObjectsInactive.Include))
            if (!ReferenceEquals(text.spriteAsset, sheet) && IsControllerSheet(text.spriteAsset)) text.spriteAsset = sheet;
    }
}
