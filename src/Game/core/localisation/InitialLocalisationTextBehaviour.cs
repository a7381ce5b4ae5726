namespace Ostrevane;

/// <summary>The start prompt: the touch text, or the controller text with the button glyph while a gamepad is connected.</summary>
public class InitialLocalisationTextBehaviour : ControllerGlyphLabel
{
    public string controllerKey = "PressToStartButton";
    public string touchKey = "PressToStart";

    protected override string BuildText(bool gamepad) =>
        Localised(gamepad ? controllerKey : touchKey).Replace("[CONTROLLER]", "<sprite=8/>", StringComparison.Ordinal);
}
