namespace Corvella.Collectable;

/// <summary>Data asset "InteractableTrackerResource": each level's tracked-object entry, by build index.</summary>
public class InteractableTrackerResource : DataAsset
{
    public const string ResourcePath = "InteractableTrackerResource";

    public SerializableDictionary<int, LevelInteractables> levelInteractables = new();

    public void Reset() => levelInteractables = new();
}
