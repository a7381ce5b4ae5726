using Mindpaw.Engine.UI;

namespace Ostrevane;

/// <summary>The start prompt: the touch text, or the controller text with the button glyph while a gamepad is connected.</summary>
public class InitialLocalisationTextBehaviour : ScriptBehaviour
{
    public string file = "Menu";
    public string controllerKey = "PressToStartButton";
    public string touchKey = "PressToStart";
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
        string chosen = Input.joystickCount > 0 ? controllerKey : touchKey;
        string value = LocalizationManager.Instance?.GetLocalizedValue(file, chosen, "DEFAULT") ?? "";
        text!.text = value.Replace("[CONTROLLER]", "<sprite=8/>", StringComparison.Ordinal);
    }

    protected override void OnDestroy()
    {
        Input.controllerConnected -= OnControllersChanged;
        Input.controllerDisconnected -= OnControllersChanged;
    }
}
