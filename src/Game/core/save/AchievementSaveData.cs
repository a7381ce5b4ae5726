/*
 * Holds achievement progress in public fields that SaveJson stores under their own names, so
 * renaming one loses its saved value.
 */
namespace Ostrevane.SaveSystem;

/// <summary>The achievement record ("AchievementData").</summary>
[Serializable]
public class AchievementSaveData : SaveData
{
    /// <summary>
    /// Null here is written as [], so it reads back as an empty array.
    /// </summary>
    public string[]? UnlockedAchievements;
    public ProgressableAchievement[]? ProgressableAchievements;
    public string[]? securityCameraProgress;

    /// <summary>Progress of one counted achievement.</summary>
    [Serializable]
    public class ProgressableAchievement
    {
        public string? Achievement;
        public int Progress;
    }
}
