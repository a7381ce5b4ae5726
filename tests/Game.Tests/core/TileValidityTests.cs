/*
 * Checks how a LevelManager decides whether a world position is a valid tile, first from positions
 * cached from registered transforms and then from a baked boolean grid. Most tests build a level,
 * step a frame so that it starts, register marker transforms and ask ValidTile. Later tests cover
 * when the caches refill, with and without the cat, and what else depends on the level: its
 * lasers, the floor height and the psy block marker. The tests advance engine time themselves with
 * Frame or StepSeconds, so the order of registering, stepping and asking matters.
 */
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class TileValidityTests : GameTest
{
    /// <summary>A level with the cat at the origin, tolerance 0.25, started; the baked grid all valid or all invalid.</summary>
    static LevelManager StartedLevel(bool gridValid)
    {
        var (level, _) = Fixture.Level(allValid: gridValid);
        Frame();
        // With the cat at height 0, a transform registered at y 0 falls inside this band and is
        // cached, while one at y 0.3 is left out.
        level.levelTollerance = 0.25f;
        return level;
    }

    static Transform At(Vector3 p)
    {
        var go = new GameObject("marker");
        go.transform.position = p;
        return go.transform;
    }

    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    /// <summary>
    /// Where a cached position should win, the grid holds the opposite of the expected answer, so a
    /// pass cannot come from the grid. In the first row the query (2.4, 0.2, 2.6) rounds to cell
    /// (2, 0, 3), which is registered valid, and the answer is true over an all-invalid grid. The
    /// last three rows probe the edges of the grid: x -25.5 and x 25 lie outside, x 24.4 inside.
    /// </summary>
    public static TheoryData<float[][], float[][], bool, float[], bool> Cases => new()
    {
        // registered valid, registered blocked, baked grid valid, query, answer
        // an exact valid cell beats the grid
        { [[2, 0, 3]], [], false, [2.4f, 0.2f, 2.6f], true },
        // a valid transform outside the height band is not cached: the grid decides
        { [[2, 0.3f, 3]], [], false, [2, 0, 3], false },
        { [[2, 0.3f, 3]], [], true, [2, 0, 3], true },
        // blocked positions are cached rounded
        { [], [[2.4f, 0, 3.4f]], true, [1.6f, 0, 2.6f], false },
        // halves round to even: 2.5 is column 2, 3.5 is column 4
        { [], [[2, 0, 0]], true, [2.5f, 0, 0], false },
        { [], [[3, 0, 0]], true, [2.5f, 0, 0], true },
        { [], [[4, 0, 0]], true, [3.5f, 0, 0], false },
        // valid and blocked on one whole-number cell: valid; off the cell, the rounded block comes first
        { [[2, 0, 3]], [[2, 0, 3]], false, [2, 0, 3], true },
        { [[2.2f, 0, 3]], [[2.2f, 0, 3]], true, [2, 0, 3], false },
        // near a valid position (not on its rounded cell)
        { [[2.3f, 0, 3]], [], false, [2.1f, 0, 3.2f], true },
        // one column left of the grid is invalid whatever the row before holds
        { [], [], true, [-25.5f, 0, 0], false },
        { [], [], true, [25f, 0, 0], false },
        { [], [], true, [24.4f, 0, 24.4f], true },
    };

    [Theory, MemberData(nameof(Cases))]
    public void ValidTile_precedence(float[][] valid, float[][] blocked, bool gridValid, float[] query, bool expected)
    {
        var level = StartedLevel(gridValid);
        // Registering is enough to fill the caches here, because the level has started and the cat
        // exists; CachePositions is not called.
        foreach (var v in valid) level.RegisterValidTransform(At(V(v)));
        foreach (var b in blocked) level.RegisterInvalidTransform(At(V(b)));
        Assert.Equal(expected, level.ValidTile(V(query)));
    }

    [Fact]
    public void The_baked_grid_maps_columns_along_x_and_rows_along_z_and_short_grids_answer_false()
    {
        // Nothing is registered in this test, so the answers come from the baked grid alone.
        var (level, _) = Fixture.Level(allValid: false);
        level.levelSize = new Vector2Int(4, 3);
        level.tileListValidity = new bool[12];
        level.SetValidaty(new Vector3(-1.5f, 0, -1), true); // column 0, row 0
        level.SetValidaty(new Vector3(1.5f, 0, 1), true);   // column 3, row 2
        Assert.True(level.tileListValidity[0]);
        Assert.True(level.tileListValidity[11]);
        // Column 3 of row 1 in a level 4 wide gives 1 * 4 + 3 = 7.
        Assert.Equal(7, level.GetIndex(new Vector3(1.5f, 0, 0)));
        // A position outside the grid gives 0, which is also the index of column 0, row 0, so the
        // index alone does not tell the two apart.
        Assert.Equal(0, level.GetIndex(new Vector3(9, 0, 9)));
        // Height plays no part in the grid lookup: y 5 still finds column 3, row 2.
        Assert.True(level.ValidTile(new Vector3(1.5f, 5, 1)));
        Assert.False(level.ValidTile(new Vector3(0.5f, 0, 1)));

        // The list now has one entry for a level of 12 tiles. Index 0 is still answered from it,
        // and index 11 lies past its end and must give false, not throw.
        level.tileListValidity = new bool[] { true };
        Assert.True(level.ValidTile(new Vector3(-1.5f, 0, -1)));
        Assert.False(level.ValidTile(new Vector3(1.5f, 0, 1)));
    }

    [Fact]
    public void Caches_follow_registrations_not_movement_and_drop_destroyed_transforms()
    {
        var level = StartedLevel(gridValid: true);
        var box = At(new Vector3(1, 0, 1));
        level.RegisterInvalidTransform(box);
        // The second registration of the same transform must not add a second position.
        level.RegisterInvalidTransform(box);
        Assert.Equal(new[] { new Vector3Int(1, 0, 1) }, level.GetInvalidPositions());
        Assert.False(level.ShouldHaveCachedTiles());

        box.position = new Vector3(2, 0, 2);
        // The cache holds the position read at registration, so the old cell stays blocked until
        // CachePositions reads the transforms again.
        Assert.False(level.ValidTile(new Vector3(1, 0, 1)));
        level.CachePositions();
        Assert.True(level.ValidTile(new Vector3(1, 0, 1)));
        Assert.False(level.ValidTile(new Vector3(2, 0, 2)));

        EngineObject.Destroy(box.gameObject);
        Frame();
        level.CachePositions();
        // The destroyed transform is dropped when the positions are cached anew, and its cell
        // falls back to the valid grid.
        Assert.Empty(level.GetInvalidPositions());
        Assert.True(level.ValidTile(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void Blockers_add_their_cells_in_the_band_while_enabled()
    {
        var level = StartedLevel(gridValid: true);
        var blocker = new GameObject("blocker");
        // The object is inactive while the component is added, so its positions are set before it
        // is enabled and adds its cells.
        blocker.SetActive(false);
        var b = blocker.AddComponent<BlockGridWhileActive>();
        // The second position, at height 2, is outside the 0.25 band and must not show up among
        // the blocked cells.
        b.positions = [new Vector3(3, 0, 0), new Vector3(4, 2, 0)];
        blocker.SetActive(true);
        Assert.Equal(new[] { new Vector3Int(3, 0, 0) }, level.GetInvalidPositions());

        blocker.SetActive(false);
        Assert.Empty(level.GetInvalidPositions());
    }

    [Fact]
    public void Without_the_cat_the_valid_cache_stays_and_the_blocked_cache_retries_every_tenth_of_a_second()
    {
        var (level, cat) = Fixture.Level();
        Frame();
        level.levelTollerance = 0.25f;
        level.RegisterValidTransform(At(new Vector3(5, 0, 5)));
        EngineObject.Destroy(cat.gameObject);
        Frame();

        level.RegisterValidTransform(At(new Vector3(6, 0, 6)));
        level.RegisterInvalidTransform(At(new Vector3(7, 0, 7)));
        // Still one entry: the position registered while the cat existed stays, and the one
        // registered after its destruction is not added.
        Assert.Single(level.GetValidPositions());
        Assert.Empty(level.GetInvalidPositions());

        // Half a second covers several retries, and they find no cat.
        EngineRuntime.StepSeconds(0.5f);
        Assert.Empty(level.GetInvalidPositions());
        new GameObject("Player").AddComponent<Player>();
        // This is longer than the tenth of a second between retries, so at least one falls within
        // it and finds the new cat.
        EngineRuntime.StepSeconds(0.15f);
        Assert.Equal(new[] { new Vector3Int(7, 0, 7) }, level.GetInvalidPositions());
    }

    [Fact]
    public void The_first_caching_runs_two_seconds_after_the_cat_exists()
    {
        var level = new GameObject("Level").AddComponent<LevelManager>();
        var valid = At(new Vector3(1, 0, 1));
        Frame();
        level.RegisterValidTransform(valid);
        Assert.Empty(level.GetValidPositions());
        EngineRuntime.StepSeconds(1f);
        new GameObject("Player").AddComponent<Player>();
        // The level is now 2.9 s old but the cat only 1.9 s, so an empty cache shows that the
        // delay counts from the cat.
        EngineRuntime.StepSeconds(1.9f);
        Assert.Empty(level.GetValidPositions());
        EngineRuntime.StepSeconds(0.2f);
        Assert.Single(level.GetValidPositions());
    }

    /// <summary>
    /// The empty override keeps physics out of the test, which looks at the level's list and the
    /// checkPhysics flag.
    /// </summary>
    sealed class TestLaser : LaserBase { public override void CheckPhysics() { } }

    [Fact]
    public void Lasers_are_listed_once_and_their_hit_test_follows_the_level()
    {
        var (level, _) = Fixture.Level();
        var early = Fixture.Actor<TestLaser>("early");
        // The laser is added by hand before the level's first frame, and the start of the level
        // must not list it a second time.
        level.AddLevelLasersToCache(early);
        Frame();
        Assert.Single(level.Lasers);
        Assert.True(early.checkPhysics);

        EngineObject.Destroy(level.gameObject);
        Frame();
        Assert.False(early.checkPhysics);
    }

    [Fact]
    public void Floor_height_and_the_psy_block_marker_need_a_floor_grid()
    {
        var (level, _) = Fixture.Level();
        Frame();
        // Without a floor grid this call must do nothing harmful, and the height falls back to
        // -1000.
        level.SetPsyPos(new Vector3(1, 0, 2), false);
        Assert.Equal(-1000f, level.GetFloorHeight());

        var withFloor = new GameObject("Level2").AddComponent<LevelManager>();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var mr = floor.AddComponent<MeshRenderer>();
        // The expected height comes from the vertex at y 0.25, not the one at y 1: -0.5 + 0.25 =
        // -0.25.
        mr.mesh = new Mesh { vertices = [new Vector3(0, 0.25f, 0), Vector3.One] };
        mr.sharedMaterial = new Material();
        withFloor.floorGrid = floor;
        Frame();
        Assert.Equal(-0.25f, withFloor.GetFloorHeight(), 4);

        withFloor.SetPsyPos(new Vector3(1, 0, 2), false);
        var m = mr.material!;
        // The material receives x and z negated, so (1, 0, 2) is stored as -1 and -2. Alpha is 1
        // when the flag is false and 0 when it is true.
        Assert.Equal((-1f, -2f, 1f), (m.GetFloat("_Phy_Pos_X"), m.GetFloat("_Phy_Pos_Z"), m.GetFloat("_Phy_Alpha")));
        withFloor.SetPsyPos(new Vector3(1, 0, 2), true);
        Assert.Equal(0f, m.GetFloat("_Phy_Alpha"));
    }
}
