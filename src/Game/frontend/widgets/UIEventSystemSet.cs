namespace Ostrevane.UI;

/// <summary>When enabled with a controller in use, selects the <see cref="depth"/>-th active button under it.</summary>
public class UIEventSystemSet : ScriptBehaviour
{
    public int depth;

    protected override void OnEnable()
    {
        if (!ControlMode.Gamepad || EventSystem.current is not { } es) return;
        var buttons = GetComponentsInChildren<Button>().Where(b => b.isActiveAndEnabled).ToArray();
        if (depth >= 0 && depth < buttons.Length) es.SetSelectedGameObject(buttons[depth].gameObject);
    }
}
