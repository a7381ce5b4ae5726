namespace Corvella;

/// <summary>
/// The world side of a stored solution's step: knows when the step is done and what it points at.
/// </summary>
public abstract class InWorldSolutionKey : ScriptBehaviour
{
    public string Key = "";
    public EngineEvent activateEvent = new();
    public EngineEvent deActivateEvent = new();
    public ENullCardType nullCardType = ENullCardType.Power;

    public int GetKeyHash => Key.GetHashCode(StringComparison.Ordinal);

    /// <summary>Whether the step is done.</summary>
    public abstract bool KeyCompleted();

    /// <summary>Called when the guide shows the step.</summary>
    public virtual void OnActivatedKey() { }
}
