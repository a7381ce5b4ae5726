namespace Corvella.Collectable;

/// <summary>Data asset of a collectable group: its items in order and the key of its description in "Menu".</summary>
public class CollectableGroup : DataAsset
{
    /// <summary>Folder of the group assets; the in-level viewer loads them from the folder above.</summary>
    public const string Folder = "Collectables/CollectableGroups";

    public List<Collectable> collectables = new();
    public string Description = "";
    public int unlockedinGroup;

    /// <summary>Found entries matching this group's items: for each item, the stored names that contain its name, summed.</summary>
    public int CountFound(IEnumerable<Ostrevane.SaveSystem.InteractableData> finds)
    {
        var names = finds.Select(f => f.InteractableName ?? "").ToList();
        return collectables.Where(c => c).Sum(c => names.Count(n => n.Contains(c.collectableName, StringComparison.Ordinal)));
    }
}
