namespace Corvella.Skins;

/// <summary>Data asset of one skin: its identity and the name of its model template.</summary>
public class SkinDefinition : DataAsset
{
    public string SkinName = "";
    /// <summary>Name of the skin model template under "SkinPrefabs/Unlocks/".</summary>
    public string skinPrefabVarientName = "";
}
