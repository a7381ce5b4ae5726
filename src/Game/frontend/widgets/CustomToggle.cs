namespace Ostrevane.UI;

/// <summary>A toggle that, while selected, "CardLeft" turns on and "CardRight" turns off.</summary>
public class CustomToggle : Toggle
{
    public string turnOn = "event:/SFX/UI/MainMenu/UI_Menu_Setting_Next_On";
    public string turnOff = "event:/SFX/UI/MainMenu/UI_Menu_Setting_Prev_Off";
    [NonSerialized] InputPlayer? controller;

    protected override void Update()
    {
        if (currentSelectionState != SelectionState.Selected) return;
        controller ??= Input.Player(0);
        if (controller.GetButton("CardLeft") && !isOn)
        {
            isOn = true;
            AudioSystem.PlayOneShot(turnOn);
        }
        else if (controller.GetButton("CardRight") && isOn)
        {
            isOn = false;
            AudioSystem.PlayOneShot(turnOff);
        }
    }

    // left and right are read above; a navigation move must not also step the row
    public override void OnMove(AxisEventData eventData) { }
}
