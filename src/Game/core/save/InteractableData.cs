namespace Ostrevane.SaveSystem;

/// <summary>One found collectable in the progress record.</summary>
[Serializable]
public class InteractableData
{
    public string? InteractableName;
    public int levelidx;
}
