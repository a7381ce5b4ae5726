/*
 * Boots the game, enters one level by build index, reports it complete, and compares the unlocked
 * ids that start with ACT_ against a single expected id or none. When an id is expected, it also
 * finds the achievement asset with that id and checks that its target skin has reached the save's
 * unlocked skins.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.Achievements;

namespace Game.Tests;

/// <summary>Completing an act's last level unlocks the act's achievement and the skin it grants; other levels do not.</summary>
public class ActAchievementTests : GameTest
{
    [Theory]
    [InlineData(3, "ACT_0_COMPLETE")]
    [InlineData(4, null)]
    [InlineData(10, "ACT_1_COMPLETE")]
    [InlineData(16, "ACT_2_COMPLETE")]
    [InlineData(22, "ACT_3_COMPLETE")]
    [InlineData(28, "ACT_4_COMPLETE")]
    [InlineData(39, null)]
    [InlineData(40, "ACT_5_COMPLETE")]
    [InlineData(50, "ACT_6_COMPLETE")]
    [InlineData(60, "ACT_7_COMPLETE")]
    public void Completing_the_level_unlocks_its_act_s_achievement_and_skin(int level, string? expected)
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, level);
        var gm = GameManager.Instance!;
        gm.OnLevelComplete(false);
        Frame(2);
        // A null list counts as empty, and the prefix filter leaves out other achievements the
        // same completion may unlock.
        var acts = (gm.AchievementSaveData.UnlockedAchievements ?? []).Where(id => id.StartsWith("ACT_", StringComparison.Ordinal)).ToList();
        if (expected is null)
        {
            Assert.Empty(acts);
            return;
        }
        Assert.Equal([expected], acts);
        var skin = Resources.LoadAll<Achievement>("Achievements").Single(a => a.internalAchievementId == expected).TargetSkin!;
        Assert.Contains(skin.SkinName, gm.GameSaveData.UnlockedSkins);
    }
}
