namespace Ostrevane;

/// <summary>A label that adds the glyph of a controller button while a gamepad is connected.</summary>
public class LocalisedTextWithButton : ControllerGlyphLabel
{
    public string key = "ToU";
    /// <summary>The glyph index in the controller glyph sheet.</summary>
    public int buttonID = 11;

    protected override string BuildText(bool gamepad)
    {
        string value = Localised(key);
        return gamepad ? value + string.Format(System.Globalization.CultureInfo.InvariantCulture, " <sprite={0}/>", buttonID) : value;
    }
}
