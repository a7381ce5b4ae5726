namespace Ostrevane;

/// <summary>A tappable world object; its reaction belongs to the world interaction.</summary>
public class WSIObject : ScriptBehaviour
{
    public bool interactionEnabled = true;
    public EngineEvent onTriggered = new();

    /// <summary>Fires the reaction when the interaction is on.</summary>
    public void Trigger()
    {
        if (interactionEnabled) onTriggered.Invoke();
    }
}
