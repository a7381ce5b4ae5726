namespace Ostrevane;

/// <summary>Act data (resource "ChapterInformation"): act n at position n - 1.</summary>
public class ChapterInformation : DataAsset
{
    public List<ChapterInfo> info = new();

    /// <summary>Names every entry "Chapter " and its position, as the editor does when the asset is validated.</summary>
    public void OnValidate()
    {
        for (int i = 0; i < info.Count; i++) info[i].chapterID = "Chapter " + i;
    }
}
