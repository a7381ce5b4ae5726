namespace Ostrevane.UI;

/// <summary>
/// The assist guide's offer as a popup: while it shows, the input manager plays no card under it; CardLeft picks the
/// first button (accept) and CardRight the second, Confirm presses the picked one.
/// </summary>
public class AssistModePopup : PopupUI
{
    public Button[] buttons = [];

    protected override void Update()
    {
        if (buttons.Length == 0) return;
        var player = Input.Player(0);
        int pick = player.GetButtonDown("CardLeft") ? 0 : player.GetButtonDown("CardRight") ? buttons.Length - 1 : -1;
        if (pick >= 0 && buttons[pick].Alive()) EventSystem.current?.SetSelectedGameObject(buttons[pick].gameObject);
    }
}
