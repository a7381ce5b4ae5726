namespace Mindpaw.Engine.UI;

/// <summary>What an event handler is told: the event system, and whether a handler has used the event.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;
    public bool used { get; private set; }
    public void Use() => used = true;
    internal void Reset() => used = false;

    /// <summary>The event system's selection; setting it selects.</summary>
    public GameObject? selectedObject
    {
        get => eventSystem?.currentSelectedGameObject;
        set => eventSystem?.SetSelectedGameObject(value, this);
    }
}
