namespace Corvella.UI;

/// <summary>
/// A popup; <see cref="AnyActive"/> is true while at least one is enabled, and in-level input waits meanwhile. With
/// keys or a pad one of its buttons holds the UI selection, from its opening or from the press that makes the
/// controller the device in use, so that press already moves or presses within the popup.
/// </summary>
public class PopupUI : ScriptBehaviour
{
    static int _enabled;
    [NonSerialized] ControllerManager? _input;

    static PopupUI() => EngineSystems.OnReset(nameof(PopupUI), () => _enabled = 0);

    public static bool AnyActive => _enabled > 0;

    protected override void OnEnable()
    {
        _enabled++;
        _input = ControllerManager.Instance;
        if (_input is not null) _input.onControlModeChanged += OnControlModeChanged;
        if (_input is { CurrentControlMode: ControllerManager.EControlMode.GamePad }) HoldSelection();
    }

    protected override void OnDisable()
    {
        _enabled--;
        if (_input is not null) _input.onControlModeChanged -= OnControlModeChanged;
        _input = null;
    }

    void OnControlModeChanged(ControllerManager.EControlMode mode)
    {
        if (mode == ControllerManager.EControlMode.GamePad) HoldSelection();
    }

    /// <summary>Selects the popup's first interactable button unless the selection already lies inside it.</summary>
    public void HoldSelection()
    {
        if (EventSystem.current is not { } es || !gameObject.activeInHierarchy) return;
        if (es.currentSelectedGameObject is { activeInHierarchy: true } selected && selected.transform.IsChildOf(transform)) return;
        if (GetComponentsInChildren<Button>().FirstOrDefault(b => b.IsInteractable()) is { } first) es.SetSelectedGameObject(first.gameObject);
    }
}
