namespace Mindpaw.Engine.UI;

/// <summary>Raises <see cref="onClick"/> when clicked with the left button or submitted while selected and interactable.</summary>
public class Button : Selectable
{
    public EngineEvent onClick = new();

    void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Press();
    }

    public override void OnSubmit(BaseEventData eventData) => Press();
}
