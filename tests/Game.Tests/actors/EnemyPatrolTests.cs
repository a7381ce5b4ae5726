/*
 * Drives patrol robots along waypoint paths and checks their stops, blocked legs, preview tiles,
 * sight of the cat and rewinds. Tests place a PatrolFixture, a path and a robot, step a few
 * frames, and then let the fixture run whole turns. PoseOf reduces a robot to rounded values, so a
 * state after a rewind can be compared with the one before it. Tile tests sum the pools of the
 * AiManager, since a tile is either in a pool or laid out for a robot.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class EnemyPatrolTests : GameTest
{
    static readonly Vector3 FarAway = new(10, 0, 10);

    record Pose(Vector3 position, float yaw, int currentIndex, int nextWaypoint, bool active);

    static Pose PoseOf(EnemyPatrol r) =>
        new(PatrolFixture.Rounded(r.transform.position), PatrolFixture.Yaw(r.transform), r.currentIndex, r.nextWaypoint, r.gameObject.activeSelf);

    // a loop of A, B (move end), C, D (move end), the robot at A facing B
    static readonly Pose[] LoopPoses =
    [
        new(new(0, 0, 0), 0, 0, 1, true),
        new(new(0, 0, 2), 90, 1, 2, true),
        new(new(2, 0, 0), 270, 3, 4, true),
        new(new(0, 0, 2), 90, 1, 2, true),
    ];

    public static TheoryData<int, int> TurnsThenRewinds => new() { { 1, 0 }, { 2, 0 }, { 3, 0 }, { 1, 1 }, { 2, 1 }, { 3, 2 }, { 3, 3 } };

    [Theory, MemberData(nameof(TurnsThenRewinds))]
    public void A_looping_patrol_drives_to_each_move_end_in_one_turn_and_rewinds_step_by_step(int turns, int rewinds)
    {
        var f = new PatrolFixture(FarAway);
        var robot = PatrolFixture.Robot(PatrolFixture.Path(true, (0, 0, false), (0, 2, true), (2, 2, false), (2, 0, true)), Vector3.Zero);
        Frame(2);
        Assert.Equal(LoopPoses[0], PoseOf(robot));

        for (int t = 0; t < turns; t++) f.Turn();
        for (int r = 0; r < rewinds; r++) f.Rewind();

        var expected = LoopPoses[turns - rewinds];
        Frame(30);
        Assert.Equal(expected, PoseOf(robot));
        // The robot must hold the cell it ended on, after rewinds as well as after drives.
        Assert.False(f.Level.ValidTile(expected.position), "the robot's cell is open to the cat");
        // The body's own rotation must be back at neutral once the drive has settled, apart from
        // the heading of the robot's root.
        Assert.Equal(Quaternion.Identity, robot.robotAnimator!.body!.localRotation);
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_crate_one_and_a_half_cells_ahead_stops_the_robot_on_the_cell_before_it_and_the_next_turn_tries_again()
    {
        var f = new PatrolFixture(FarAway);
        var robot = PatrolFixture.Robot(PatrolFixture.Path(false, (0, 0, false), (0, 4, true)), Vector3.Zero);
        var crate = PatrolFixture.Piece("Templates/LevelBlocker", new Vector3(0, 0, 1.5f));
        Frame(2);

        f.Turn();
        // Blocked short of its waypoint, the robot has both indices at 1: waypoint 1 is still the
        // target, so the next turn tries the same leg.
        Assert.Equal(new Pose(new(0, 0, 1), 0, 1, 1, true), PoseOf(robot));
        f.Turn();
        Assert.Equal(new Vector3(0, 0, 1), PatrolFixture.Rounded(robot.transform.position));

        EngineObject.Destroy(crate);
        // The frame lets the destruction take effect before the robot checks the way ahead again.
        Frame();
        f.Turn();
        Assert.Equal(new Vector3(0, 0, 4), PatrolFixture.Rounded(robot.transform.position));
    }

    [Fact]
    public void A_later_leg_blocked_in_a_turn_keeps_its_waypoint_for_the_next_turn_and_a_rewind_gives_the_old_indices_back()
    {
        var f = new PatrolFixture(FarAway);
        var robot = PatrolFixture.Robot(PatrolFixture.Path(false, (0, 0, false), (0, 2, false), (3, 2, true)), Vector3.Zero);
        var crate = PatrolFixture.Piece("Templates/LevelBlocker", new Vector3(2, 0, 2));
        Frame(2);

        f.Turn();
        // The first leg, to (0, 0, 2), succeeds and the second stops one cell before the crate at
        // x 2. Both indices then name waypoint 2, the one not yet reached.
        Assert.Equal(new Pose(new(1, 0, 2), 90, 2, 2, true), PoseOf(robot));

        f.Rewind();
        // A single rewind undoes both legs of the turn, including the rotation between them.
        Assert.Equal(new Pose(Vector3.Zero, 0, 0, 1, true), PoseOf(robot));
        f.Turn();
        EngineObject.Destroy(crate);
        Frame();
        f.Turn();
        Assert.Equal(new Vector3(3, 0, 2), PatrolFixture.Rounded(robot.transform.position));
        // Reaching the last waypoint of a one-way path does not remove the robot yet; that takes a
        // further turn.
        Assert.True(robot.gameObject.activeSelf);
    }

    [Fact]
    public void A_robot_leaving_its_one_way_path_frees_its_cell_and_hands_back_its_tiles_and_a_rewind_brings_both_back()
    {
        var f = new PatrolFixture(FarAway);
        var robot = PatrolFixture.Robot(PatrolFixture.Path(false, (0, 0, false), (0, 2, true)), Vector3.Zero);
        Frame(2);
        f.Turn();
        // At the end of a one-way path no leg remains to preview, so the tiles are gone while the
        // robot still blocks its cell.
        Assert.Empty(robot.moveGrids);
        Assert.False(f.Level.ValidTile(new Vector3(0, 0, 2)));

        f.Turn();
        Assert.False(robot.gameObject.activeSelf);
        Assert.True(f.Level.ValidTile(new Vector3(0, 0, 2)), "the robot that left still holds its cell");

        f.Rewind();
        Frame(10);
        Assert.True(robot.gameObject.activeSelf);
        Assert.False(f.Level.ValidTile(new Vector3(0, 0, 2)));
        // Yaw 180 looks back down the path, although the robot drove in along +z at yaw 0.
        Assert.Equal(new Pose(new(0, 0, 2), 180, 1, 2, true), PoseOf(robot));
    }

    public static TheoryData<string, float, float> BrokenPaths => new()
    {
        { "no move end, looping", 1, 1 },
        { "one way, last waypoint unmarked", 0, 1 },
    };

    [Theory, MemberData(nameof(BrokenPaths))]
    public void A_broken_path_is_said_once_and_its_last_waypoint_ends_the_drive(string what, float looping, float _)
    {
        var f = new PatrolFixture(FarAway);
        var path = looping > 0
            ? PatrolFixture.Path(true, (0, 0, false), (0, 2, false), (2, 2, false))
            : PatrolFixture.Path(false, (0, 0, true), (0, 2, false), (0, 3, false));
        var robot = PatrolFixture.Robot(path, Vector3.Zero);
        Frame(2);
        f.Turn();
        f.Turn();
        // If the last waypoint ends the drive, the loop rests at z 2 and the one-way path at z 3,
        // so both pass the limit. Two turns must still produce a single message.
        Assert.True(robot.transform.position.Z >= 2f, what);
        Assert.Single(Logged, l => l.Contains("its last waypoint ends the drives"));
    }

    [Fact]
    public void The_preview_lays_whole_cells_and_an_end_tile_per_leg_and_returns_its_tiles_to_the_pools_on_each_rebuild()
    {
        var f = new PatrolFixture(FarAway);
        var robot = PatrolFixture.Robot(PatrolFixture.Path(true, (0, 0, false), (0, 3, false), (2.5f, 3, true), (0, 0, true)), Vector3.Zero);
        Frame(40);

        // The list is compared unsorted, so it must follow the order of the drive. The leg of 3
        // cells gives z 1, 2 and 3; the leg of 2.5 gives x 1 and 2 plus an end tile at 2.5.
        Assert.Equal(
            new[] { new Vector3(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(1, 0, 3), new(2, 0, 3), new(2.5f, 0, 3) },
            robot.moveGrids.Select(t => PatrolFixture.Rounded(t.transform.position)));
        Assert.All(robot.moveGrids, t => Assert.True(t.activeSelf));
        Assert.Equal(robot.startSizeLarge, robot.hazzardIndicators[^1].transform.localScale);
        Assert.Equal(robot.startSizeMin, robot.hazzardIndicators[0].transform.localScale);

        var pools = f.Level.AiManager.Pools.Values.Sum(p => p.Count);
        f.Turn();
        Frame(10);
        // Pooled and laid tiles together must stay at pools + 6: the turn gives back the six old
        // tiles and takes as many as the new preview needs.
        Assert.Equal(pools + 6 - robot.moveGrids.Count, f.Level.AiManager.Pools.Values.Sum(p => p.Count));
        Assert.All(robot.moveGrids, t => Assert.Null(t.transform.parent));

        EngineObject.Destroy(robot.gameObject);
        Frame();
        // Destroying the robot must return the tiles it still had out, so all six are pooled
        // again.
        Assert.Equal(pools + 6, f.Level.AiManager.Pools.Values.Sum(p => p.Count));
    }

    [Fact]
    public void With_robot_previews_off_the_tiles_are_laid_but_stay_hidden()
    {
        var f = new PatrolFixture(FarAway);
        // Set before the robot exists, so its first preview is already built with the setting off.
        f.Core.Game.SettingsSaveData.previewRobotMovement = false;
        var robot = PatrolFixture.Robot(PatrolFixture.Path(true, (0, 0, false), (0, 2, true)), Vector3.Zero);
        Frame(10);
        Assert.Equal(2, robot.moveGrids.Count);
        Assert.All(robot.moveGrids, t => Assert.False(t.activeSelf));
    }

    /// <summary>
    /// The rows bracket both limits: 4 units away is seen and 5 is not, 9 degrees off is seen and
    /// 10 is not.
    /// </summary>
    public static TheoryData<float, float, bool, bool> Sightings => new()
    {
        // distance, degrees off the robot's heading, a crate half way, zapped
        { 4, 0, false, true },
        { 5, 0, false, false },
        { 4, 10, false, false },
        { 4, 9, false, true },
        { 4, 0, true, false },
    };

    [Theory, MemberData(nameof(Sightings))]
    public void A_zap_robot_zaps_the_cat_it_sees_within_its_cone_and_distance(float distance, float degrees, bool crate, bool zapped)
    {
        float rad = degrees * MathF.PI / 180f;
        // The robot faces +z, so the sine gives x and the cosine gives z. At distance 4 and 10
        // degrees the cat stands near (0.69, 0, 3.94).
        var f = new PatrolFixture(new Vector3(distance * MathF.Sin(rad), 0, distance * MathF.Cos(rad)));
        var robot = PatrolFixture.Robot(PatrolFixture.Path(true, (0, 0, false), (0, -2, true)), Vector3.Zero, template: "Templates/ZapRobot");
        if (crate) PatrolFixture.Piece("Templates/LevelBlocker", new Vector3(0, 0, 2));
        Frame(3);

        Assert.Equal(zapped, robot.zappigPlayer);
        // The cat dies only when the zap arrives, so the wait is the travel time plus a margin of
        // 0.2 seconds.
        EngineRuntime.StepSeconds(distance / robot.zapTravelSpeed + 0.2f, Dt);
        Assert.Equal(zapped, f.Cat.Dying);
    }

    [Fact]
    public void A_zap_in_the_middle_of_a_drive_ends_the_drive_where_it_stopped_and_the_world_turn_and_rewind_go_on()
    {
        var f = new PatrolFixture(new Vector3(5, 0, 4));
        var robot = PatrolFixture.Robot(PatrolFixture.Path(true, (0, 0, false), (0, 4, true), (0, 0, true)), Vector3.Zero, template: "Templates/ZapRobot");
        Frame(3);
        // Facing +x, the robot sees the cat neither at its first place nor straight ahead along
        // +z, until the leg turns it around.
        robot.transform.rotation = Quat.Euler(0, 90, 0);
        Frame();
        Assert.False(robot.zappigPlayer);

        // the leg turns the robot toward +z; the cat stands ahead of the robot's end point
        f.Cat.transform.position = new Vector3(0, 0, 6.5f);
        f.Turn();
        Assert.True(robot.zappigPlayer);
        float stopped = robot.transform.position.Z;
        // The cat is at z 6.5 and can't be seen from 5 away, so the stop lies beyond 1.5; below
        // 3.9 it is clearly short of the waypoint at z 4.
        Assert.InRange(stopped, 1.5f, 3.9f);

        f.Rewind();
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(robot.transform.position));
        Assert.False(robot.zappigPlayer);
        Assert.Equal(0, robot.currentIndex);
    }

    [Fact]
    public void A_robot_destroyed_in_the_middle_of_its_drive_lets_the_world_turn_end_and_gives_its_tiles_back()
    {
        var f = new PatrolFixture(FarAway);
        var robot = PatrolFixture.Robot(PatrolFixture.Path(true, (0, 0, false), (0, 4, true)), Vector3.Zero);
        Frame(40);
        int pooled = f.Level.AiManager.Pools.Values.Sum(p => p.Count);
        // The turn is started by hand instead of through f.Turn, because the test needs control
        // while the robot is still driving.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Game.EndTurn(false);
        Assert.True(EngineRuntime.StepUntil(() => robot.transform.position.Z > 1f, 5f, Dt));

        EngineObject.Destroy(robot.gameObject);
        // The time limit turns a world turn that waits forever for the destroyed robot into a
        // failure.
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && !f.Level.LevelUpdating, 5f, Dt));
        // The four tiles of the leg to z 4 were laid out when the pools were counted, so they come
        // on top of that count.
        Assert.Equal(pooled + 4, f.Level.AiManager.Pools.Values.Sum(p => p.Count));
        Assert.Empty(EngineRuntime.Faults);
    }
}
