namespace Corvella.Skins;

/// <summary>Data asset of one skin: its identity and the name of its model template.</summary>
public class SkinDefinition : DataAsset
{
    public string SkinName = "";
    /// <summary>The cat model is the template "SkinPrefabs/Unlocks/" + this name.</summary>
    public string skinPrefabVarientName = "";
}
