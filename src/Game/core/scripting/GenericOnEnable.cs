namespace Ostrevane;

/// <summary>Raises one event whenever it is switched on and another whenever it is switched off.</summary>
public class GenericOnEnable : ScriptBehaviour
{
    public EngineEvent onEnableEvent = new();
    public EngineEvent onDisableEvent = new();

    protected override void OnEnable() => onEnableEvent.Invoke();
    protected override void OnDisable() => onDisableEvent.Invoke();
}
