namespace Corvella;

/// <summary>The key of a world step of a stored solution: it knows when its step is done and steers the player towards it.</summary>
public abstract class InWorldSolutionKey : ScriptBehaviour
{
    public string Key = "";
    public EngineEvent activateEvent = new();
    public EngineEvent deActivateEvent = new();
    public ENullCardType nullCardType;

    public int GetKeyHash => Key.GetHashCode(StringComparison.Ordinal);

    /// <summary>Whether the step is done; asked after each world turn while the step is shown.</summary>
    public abstract bool KeyCompleted();

    /// <summary>Runs when the guide shows the step.</summary>
    public virtual void OnActivatedKey() { }

    /// <summary>The guide still shows this key's step.</summary>
    protected bool StillShown => this && GameGuide.IsActive && ReferenceEquals(GameGuide.CurrentKey, this);
}
