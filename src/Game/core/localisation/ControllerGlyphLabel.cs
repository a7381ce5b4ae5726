namespace Ostrevane;

/// <summary>A label whose text depends on whether a gamepad is connected; it rebuilds the text when one comes or goes.</summary>
public abstract class ControllerGlyphLabel : ScriptBehaviour
{
    public string file = "Menu";
    public Text? text;

    protected override void Start()
    {
        if (text.Alive()) text.spriteAsset = ControllerGlyphs.Load();
        Refresh();
        Input.controllerConnected += OnControllersChanged;
        Input.controllerDisconnected += OnControllersChanged;
    }

    void OnControllersChanged(Joystick _) => Refresh();

    void Refresh()
    {
        if (text.Alive()) text.text = BuildText(Input.joystickCount > 0);
    }

    /// <summary>The text to show, with or without a gamepad connected.</summary>
    protected abstract string BuildText(bool gamepad);

    protected string Localised(string key) => LocalizationManager.Instance?.GetLocalizedValue(file, key, "DEFAULT") ?? "";

    protected override void OnDestroy()
    {
        Input.controllerConnected -= OnControllersChanged;
        Input.controllerDisconnected -= OnControllersChanged;
    }
}
