namespace Corvella.Collectable;

/// <summary>Marks a tappable object that the interactable tracker counts.</summary>
public class CollectableForTracker : ScriptBehaviour { }
