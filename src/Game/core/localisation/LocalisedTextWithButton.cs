using Mindpaw.Engine.UI;

namespace Ostrevane;

/// <summary>A label that adds the glyph of a controller button while a gamepad is connected.</summary>
public class LocalisedTextWithButton : ScriptBehaviour
{
    public string file = "Menu";
    public string key = "ToU";
    /// <summary>The glyph index in the controller glyph sheet.</summary>
    public int buttonID = 11;
    public Text? text;
    [NonSerialized] public GlyphSheet? asset;

    protected override void Start()
    {
        asset = ControllerGlyphs.Load();
        if (text) text!.spriteAsset = asset;
        SetText();
        Input.controllerConnected += OnControllersChanged;
        Input.controllerDisconnected += OnControllersChanged;
    }

    void OnControllersChanged(Joystick _) => SetText();

    void SetText()
    {
        if (!text) return;
        string value = LocalizationManager.Instance?.GetLocalizedValue(file, key, "DEFAULT") ?? "";
        if (Input.joystickCount > 0) value += string.Format(System.Globalization.CultureInfo.InvariantCulture, " <sprite={0}/>", buttonID);
        text!.text = value;
    }

    protected override void OnDestroy()
    {
        Input.controllerConnected -= OnControllersChanged;
        Input.controllerDisconnected -= OnControllersChanged;
    }
}
