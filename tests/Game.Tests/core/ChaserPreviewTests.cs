/*
 * Checks how the AI runner draws the paths that chasing robots would take, and that the drawing
 * leaves the real turn alone. FixedPathChaser replaces the path search with a prepared answer and
 * counts the calls, so a test sees both the tiles and whether a search ran. An update starts the
 * searches, a few frames later the tiles stand in gridPreviewPath, and a clearing gives them back
 * to their pools.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class ChaserPreviewTests : GameTest
{
    /// <summary>A chaser whose path search answers a fixed path a frame later.</summary>
    sealed class FixedPathChaser : GridGraphRobotFollowPlayer
    {
        public Vector3[] path = [];
        public int searches;
        public override RoutineHandle CalculatePathToPosition(Vector3 target) => Routines.Run(Search());
        System.Collections.IEnumerator Search()
        {
            searches++;
            // The cached path is empty for a frame before the answer arrives, so a caller that
            // reads it at once finds nothing. Tests step three frames after asking for a preview.
            tempCachedPath.Clear();
            yield return null;
            tempCachedPath.AddRange(path);
        }
    }

    static (Fixture.Core core, LevelManager level, FixedPathChaser chaser) Setup(Vector3 at, params Vector3[] path)
    {
        var core = Fixture.GameCore(worldTurnEndDelay: 0.1f);
        var (level, cat) = Fixture.Level();
        // The cat stands well away from the short paths, which lie near the origin.
        cat.transform.position = new Vector3(10, 0, 10);
        var chaser = Fixture.Actor<FixedPathChaser>("chaser", c => c.path = path);
        chaser.transform.position = at;
        Frame(2);
        return (core, level, chaser);
    }

    static string Key(GameObject? template) => AiManager.PoolKey(template!);

    /// <summary>
    /// Tiles stand one unit apart and half a unit up. Each straight stretch draws both its ends, so
    /// the corner at (1, 0, 0) in the second case appears twice: two stretches of two tiles make
    /// four.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[]> Drawn => new()
    {
        { [new(0, 0, 0), new(2, 0, 0)], [new(0, 0.5f, 0), new(1, 0.5f, 0), new(2, 0.5f, 0)] },
        { [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)], [new(0, 0.5f, 0), new(1, 0.5f, 0), new(1, 0.5f, 0), new(1, 0.5f, 1)] },
        // a path of one point runs from the robot itself
        { [new(0, 0, 2)], [new(0, 0.5f, 0), new(0, 0.5f, 1), new(0, 0.5f, 2)] },
    };

    [Theory, MemberData(nameof(Drawn))]
    public void A_previewed_path_is_drawn_from_the_path_pool_with_an_end_tile_on_its_last_point(Vector3[] path, Vector3[] tiles)
    {
        var (_, level, _) = Setup(Vector3.Zero, path);
        var runner = level.AiManager;
        var res = GameManager.StaticResources!;
        // Counted before drawing, as the pool is expected to come back to exactly this size.
        int pathPool = runner.Pools[Key(res.enemyMoveGridPrefabPath)].Count;

        runner.UpdatePreviewForGridGraphRobots(new Vector3(5, 0, 5), false);
        Frame(3);

        var drawn = Assert.Single(runner.gridPreviewPath);
        Assert.Equal(tiles, drawn.Select(t => t.transform.position));
        Assert.All(drawn, t => Assert.True(t.activeSelf));
        Assert.All(drawn.SkipLast(1), t => Assert.Equal(Key(res.enemyMoveGridPrefabPath), t.name));
        Assert.Equal(Key(res.enemyMoveGridEndPathPrefab), drawn[^1].name);
        // The last tile comes from the end-tile pool, so the path pool gives one less than the
        // number drawn: three tiles take two from it.
        Assert.Equal(pathPool - (tiles.Length - 1), runner.Pools[Key(res.enemyMoveGridPrefabPath)].Count);

        runner.ClearPreviewCacheForGridGraphRobots();
        Assert.Empty(runner.gridPreviewPath);
        // The list of tiles was fetched before the clearing, so it still reaches the objects that
        // went back to the pool and shows that they were switched off.
        Assert.All(drawn, t => Assert.False(t.activeSelf));
        Assert.Equal(pathPool, runner.Pools[Key(res.enemyMoveGridPrefabPath)].Count);
    }

    [Fact]
    public void The_same_position_draws_once_until_a_clearing_and_friendly_and_stunned_chasers_draw_their_own_way()
    {
        var (_, level, chaser) = Setup(Vector3.Zero, new(0, 0, 0), new(1, 0, 0));
        var friend = Fixture.Actor<FixedPathChaser>("friend", c => (c.isFriendlyRobot, c.path) = (true, [new(3, 0, 0), new(3, 0, 1)]));
        // Two stun turns remain, so this robot should be left out of the preview altogether,
        // without even a search.
        var dizzy = Fixture.Actor<FixedPathChaser>("dizzy", c => (c.useStun, c.internalStunTurns, c.path) = (true, 2, [new(5, 0, 0), new(5, 0, 1)]));
        Frame(2);
        var runner = level.AiManager;
        var target = new Vector3(4, 0, 4);

        runner.UpdatePreviewForGridGraphRobots(target, false);
        Frame(3);
        // Same target as before: the second call must reuse what is drawn, which the search count
        // of one shows.
        runner.UpdatePreviewForGridGraphRobots(target, false);
        Frame(3);
        Assert.Equal(1, chaser.searches);
        Assert.Equal(0, dizzy.searches);
        // Two paths for three robots: the chaser's and the friend's. The friend was created later
        // and comes second, with its own path and end tiles.
        Assert.Equal(2, runner.gridPreviewPath.Count);
        var res = GameManager.StaticResources!;
        Assert.Equal(Key(res.friendlyMoveGridEndPathPrefab), runner.gridPreviewPath[1][^1].name);
        Assert.Equal(Key(res.friendlyMoveGridPrefabPath), runner.gridPreviewPath[1][0].name);

        // Clearing also forgets the target and the chaser's cached path, so the same position is
        // searched again and the count goes to two.
        runner.ClearPreviewCacheForGridGraphRobots();
        Assert.Empty(chaser.GetCachedPath);
        runner.UpdatePreviewForGridGraphRobots(target, false);
        Frame(3);
        Assert.Equal(2, chaser.searches);
        Assert.Equal(2, runner.gridPreviewPath.Count);
    }

    [Fact]
    public void With_robot_previews_off_a_card_preview_draws_nothing_and_the_world_turn_still_moves_the_chaser()
    {
        var (core, level, chaser) = Setup(Vector3.Zero, new(0, 0, 0), new(0, 0, 1));
        // The setting stops the preview before the search, so no path is asked for and no tile is
        // drawn.
        core.Game.SettingsSaveData.previewRobotMovement = false;
        var runner = level.AiManager;

        runner.UpdatePreviewForGridGraphRobots(new Vector3(4, 0, 4), false);
        Frame(3);
        Assert.Equal(0, chaser.searches);
        Assert.Empty(runner.gridPreviewPath);

        // The world turn runs its own search, so the robot moves despite the setting, and it still
        // leaves no preview behind.
        core.Game.EndTurn(false);
        Assert.True(EngineRuntime.StepUntil(() => !runner.IsUpdating && chaser.hasMoved, 5f, Dt));
        Assert.Equal(new Vector3(0, 0, 1), PatrolFixture.Rounded(chaser.transform.position));
        Assert.Empty(runner.gridPreviewPath);
    }
}
