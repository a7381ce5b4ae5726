namespace Mindpaw.Engine.UI;

/// <summary>
/// An on/off control. Clicking or submitting flips it; <see cref="onValueChanged"/> is raised only when the value
/// really changes (also when code sets <see cref="isOn"/>; <see cref="SetIsOnWithoutNotify"/> stays silent).
/// <see cref="graphic"/> (the check mark) shows while it is on.
/// </summary>
public class Toggle : Selectable
{
    [Serialized("isOn")] bool _on;
    public Graphic? graphic;
    public EngineEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_on == value) return;
        _on = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic.OrNull() is { } g) g._shownAlpha = _on ? 1f : 0f;
    }

    void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Flip();
    }

    public override void OnSubmit(BaseEventData eventData) => Flip();

    internal override void EngineEnable()
    {
        base.EngineEnable();
        ShowGraphic();
    }
}
