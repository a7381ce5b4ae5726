namespace Corvella.UI;

/// <summary>The assist-mode prompt: with a controller, "CardLeft" selects its first button and "CardRight" its second.</summary>
public class AssistModePopup : PopupUI
{
    [NonSerialized] public Button[] assistPopupButtons = [];

    protected override void Start() => assistPopupButtons = GetComponentsInChildren<Button>(true);

    protected override void Update()
    {
        if (!ControlMode.Gamepad || EventSystem.current is not { } es) return;
        var player = Input.Player(0);
        if (player.GetButtonDown("CardLeft") && assistPopupButtons.Length > 0) es.SetSelectedGameObject(assistPopupButtons[0].gameObject);
        else if (player.GetButtonDown("CardRight") && assistPopupButtons.Length > 1) es.SetSelectedGameObject(assistPopupButtons[1].gameObject);
    }
}
