namespace Ostrevane.SaveSystem;

/// <summary>One level's entry in the progress record, keyed by build index.</summary>
[Serializable]
public class LevelData
{
    /// <summary>Start value of <see cref="durationInLevel"/> for a level not yet completed.</summary>
    public const float NotCompletedDuration = float.MaxValue;

    public int buildIdx;
    public string? LevelName;
    public bool UnLocked;
    public bool Complete;
    public int rewindsUsed;
    public int attempts;
    public float durationInLevel;
    public int interactablesFound;
}
