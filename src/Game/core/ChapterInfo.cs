namespace Ostrevane;

/// <summary>One act: its id, title and the build index before its first scene.</summary>
[Serializable]
public class ChapterInfo
{
    public string chapterID = "";
    public string ChapterTitle = "";
    /// <summary>The act's first scene is this build index + 1.</summary>
    public int chapterTargetScene;
}
