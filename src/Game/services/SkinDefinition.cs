namespace Corvella.Skins;

/// <summary>Data asset of a skin, from the resources folder "Skins".</summary>
public class SkinDefinition : DataAsset
{
    /// <summary>Stable identity: the value the progress record stores.</summary>
    public string SkinName = "";
    public string SkinDescription = "";
    /// <summary>Model template name: the cat under "SkinPrefabs/Unlocks/", the small model under "SkinPrefabs/".</summary>
    public string skinPrefabVarientName = "";
    public string UnlockCondition = "";
    /// <summary>Unlock flag used only while no game manager exists.</summary>
    public bool unlocked;
    public Sprite? skinImage;

    /// <summary>
    /// The int the progress record keeps for the equipped skin: a hash of <see cref="SkinName"/> that is the same in
    /// every run (FNV-1a over its UTF-16 code units).
    /// </summary>
    public int StableId => StableIdOf(SkinName);

    public static int StableIdOf(string skinName)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in skinName) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }
}
