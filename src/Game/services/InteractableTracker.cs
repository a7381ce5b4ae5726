namespace Corvella.Collectable;

/// <summary>Per-scene counter of used interactables; its counting belongs to the collectables.</summary>
public class InteractableTracker : ScriptBehaviour
{
    public void ResetTrackerForCurrentScene() { }
}
