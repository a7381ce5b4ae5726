/*
 * Holds what AchievementManager reads to choose, unlock and reward an achievement; the flags
 * select which rule applies.
 */
using Corvella.Collectable;
using Corvella.Skins;

namespace Ostrevane.Achievements;

/// <summary>Data asset of an achievement, from the resources folder "Achievements".</summary>
public class Achievement : DataAsset
{
    /// <summary>
    /// Key of the manager's lookup and the value written into the save record, so changing it
    /// detaches progress already saved.
    /// </summary>
    public string internalAchievementId = "";
    public string achievementIdGameCenter = "", achievementIdGooglePlayGames = "";
    public string LocalisedNameKey = "", LocalisedAhievmentNameKey = "", LocalisedDescriptionKey = "", LocalisedAhievmentDescriptionKey = "";
    public Sprite? AchievementIcon;
    public SkinDefinition? TargetSkin;
    public bool IsCollectableGroupAchievement;
    public CollectableGroup? TargetGroup;
    public bool IsUnlockAllCollectables;
    public bool IsDeathAchievement;
    public EDeathType DeathType;
    /// <summary>
    /// The first death counts as 1, so -1, 0 and 1 all unlock at once.
    /// </summary>
    public int DeathCountRequired = -1;
    public bool IsSecutioryCamAchievement;
    public Collectable[] secutiryCamTargets = [];
}
