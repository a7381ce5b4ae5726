namespace Corvella.Collectable;

/// <summary>Marks a tappable object that counts for the level's interactable tracker.</summary>
public class CollectableForTracker : ScriptBehaviour
{
}
