/*
 * Sets the sprites of four button images from a glyph sheet, according to whether a gamepad is in
 * use. Start loads the sheet and draws once; after that Update redraws only when the mode differs
 * from the one last drawn, and a device change loads the sheet again and redraws in that same
 * mode. Both go through Apply, which records the mode, and Put, which sets one image.
 */
namespace Ostrevane.UI;

/// <summary>
/// Puts the controller's glyphs on the in-level buttons while a controller is in use, a blank glyph otherwise; the
/// glyphs change sheet when the player changes between the keyboard and a pad.
/// </summary>
public class UIIconManager : ScriptBehaviour
{
    public const int RestartGlyph = 10, RewindGlyph = 11, CameraGlyph = 12, PauseGlyph = 13, BlankGlyph = 27;
    public GlyphSheet? asset;
    public Image? RewindButton;
    public Image? PauseButton;
    public Image? RestartButton;
    public Image? CamToggleButton;
    [NonSerialized] bool? shownMode;
    [NonSerialized] ControllerManager? _input;

    protected override void Start()
    {
        // Loaded before Apply, because Put takes its sprites from this sheet.
        asset = ControllerGlyphs.Load();
        Apply(ControlMode.Gamepad);
        _input = ControllerManager.Instance;
        if (_input is not null) _input.onControllerDeviceChanged += OnDeviceChanged;
    }

    protected override void OnDestroy()
    {
        if (_input is not null) _input.onControllerDeviceChanged -= OnDeviceChanged;
    }

    void OnDeviceChanged(ControllerManager.EControllerDevice _)
    {
        asset = ControllerGlyphs.Load();
        Apply(shownMode ?? ControlMode.Gamepad);
    }

    protected override void Update()
    {
        if (ControlMode.Gamepad != shownMode) Apply(ControlMode.Gamepad);
    }

    void Apply(bool gamepad)
    {
        shownMode = gamepad;
        Put(RestartButton, gamepad ? RestartGlyph : BlankGlyph);
        Put(RewindButton, gamepad ? RewindGlyph : BlankGlyph);
        Put(CamToggleButton, gamepad ? CameraGlyph : BlankGlyph);
        Put(PauseButton, gamepad ? PauseGlyph : BlankGlyph);
    }

    void Put(Image? image, int glyph)
    {
        if (!image.Alive()) return;
        var sprite = asset.Alive() ? asset.GetSprite(glyph) : null;
        image.sprite = sprite;
        // With no sheet, or no sprite for the glyph, the image is hidden.
        image.enabled = sprite is not null;
    }
}
