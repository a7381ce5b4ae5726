namespace Corvella.Collectable;

/// <summary>The tracked objects of one level: how many it has, and the ids of those used since it loaded.</summary>
[Serializable]
public class LevelInteractables
{
    public int maxInteractables;
    public List<int> usedInteractableIDS = new();

    public void Reset() => usedInteractableIDS.Clear();
}
