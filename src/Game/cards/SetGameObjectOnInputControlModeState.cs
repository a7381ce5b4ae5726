/*
 * Switches its targets by the current control mode. Awake subscribes to mode changes, and OnEnable
 * applies the present mode at once, because the event only reports later changes.
 */
namespace Ostrevane;

/// <summary>Shows its targets for controller play and hides them for touch (or the reverse, without <see cref="isGamePad"/>).</summary>
public class SetGameObjectOnInputControlModeState : ScriptBehaviour
{
    public bool isGamePad;
    public GameObject[] targets = [];

    [NonSerialized] ControllerManager? _input;

    protected override void Awake()
    {
        _input = ControllerManager.Instance;
        // The subscription lasts until OnDestroy, not just while enabled, so a disabled component
        // still hears mode changes.
        if (_input is not null) _input.onControlModeChanged += OnControllModeChanged;
    }

    protected override void OnDestroy()
    {
        if (_input.Alive()) _input.onControlModeChanged -= OnControllModeChanged;
    }

    protected override void OnEnable() => OnControllModeChanged(ControllerManager.Instance?.CurrentControlMode ?? ControllerManager.EControlMode.Touch);

    public virtual void OnControllModeChanged(ControllerManager.EControlMode mode)
    {
        // With isGamePad true, GamePad gives on and any other mode off; with it false, the two
        // swap.
        bool on = mode == ControllerManager.EControlMode.GamePad ? isGamePad : !isGamePad;
        foreach (var t in targets) if (t.Alive() && t.activeSelf != on) t.SetActive(on);
    }
}
