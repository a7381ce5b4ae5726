namespace Corvella.Skins;

/// <summary>Data asset of a skin.</summary>
public class SkinDefinition : DataAsset
{
    /// <summary>Name of the skin model template under "SkinPrefabs/Unlocks/".</summary>
    public string skinPrefabVarientName = "";
}
