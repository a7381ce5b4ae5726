/*
 * Checks how a start scene given as text, by number or by name, turns into a level index or null,
 * and that a start at level 12 still boots the managers on the way to it.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class GameBootTests : GameTest
{
    public static TheoryData<string, int?> Starts => new()
    {
        { "11", 11 },
        { "Act_2_Level_1_Patrol_Route", 11 },
        { "3", 3 },
        { "0", null },
        { "Main_Menu", null },
        { "90", null },
        { "79", null },
        { "NoSuchScene", null },
    };

    [Theory, MemberData(nameof(Starts))]
    public void A_start_scene_counts_as_a_level_only_when_it_names_a_built_level(string scene, int? level)
    {
        Assert.Equal(level, GameBoot.LevelIndex(scene));
    }

    [Fact]
    public void A_start_at_a_level_boots_the_managers_and_hands_over_to_it_instead_of_the_tutorial()
    {
        GameBoot.RunLoadTimeHooks();
        GameBoot.StartAtLevel(12);
        Assert.True(SceneLoadingFixture.StepUntil(() => SceneController.Instance is { CurrentScene: 12, Loading: false }, 30f));
        Assert.False(SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.TUTORIAL).isLoaded);
        Assert.NotNull(LevelManager.Instance);
        // The override is static, so it has to be used up; left set, it would still name level 12
        // at the next start.
        Assert.Null(PassThroughScene.startLevelOverride);
    }
}
