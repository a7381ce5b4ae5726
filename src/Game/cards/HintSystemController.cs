/// <summary>
/// Shows the controller copy of a level's hints while a controller is in use and the touch copy otherwise; the
/// subtitle line takes the controller glyph sheet with it. The mode in force at start applies at once.
/// </summary>
public class HintSystemController : ScriptBehaviour
{
    public GameObject? touchTimelineParent;
    public GameObject? ControllerTimelineParent;

    [NonSerialized] ControllerManager? _input;

    protected override void Start()
    {
        _input = ControllerManager.Instance;
        if (_input is null) return;
        _input.onControlModeChanged += OnControlModeChanged;
        OnControlModeChanged(_input.CurrentControlMode);
    }

    protected override void OnDestroy()
    {
        if (_input.Alive()) _input.onControlModeChanged -= OnControlModeChanged;
    }

    void OnControlModeChanged(ControllerManager.EControlMode mode)
    {
        bool pad = mode == ControllerManager.EControlMode.GamePad;
        if (pad && LocalizationManager.Instance?.subtitleTrack is { } track && ControllerGlyphs.Load() is { } sheet)
            foreach (var label in new[] { track.subText, track.hintText })
                if (label.Alive() && label.uiText.Alive()) label.uiText.spriteAsset = sheet;
        ControllerTimelineParent.OrNull()?.SetActive(pad);
        touchTimelineParent.OrNull()?.SetActive(!pad);
    }
}
