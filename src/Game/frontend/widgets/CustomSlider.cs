namespace Ostrevane.UI;

/// <summary>A slider that, while selected, "CardLeft" held lowers and "CardRight" held raises by 0.01 a frame.</summary>
public class CustomSlider : Slider
{
    public const float Step = 0.01f;
    public Text? headerText;
    [NonSerialized] InputPlayer? controller;

    protected override void Update()
    {
        if (currentSelectionState != SelectionState.Selected) return;
        controller ??= Input.Player(0);
        if (controller.GetButton("CardLeft")) value -= Step;
        else if (controller.GetButton("CardRight")) value += Step;
    }

    // left and right are read above; a navigation move must not also step the value
    public override void OnMove(AxisEventData eventData) { }
}
