namespace Corvella.Collectable;

/// <summary>The interactables of one level and how many were used.</summary>
[Serializable]
public class LevelInteractables
{
    public int used;
}
