/*
 * Checks when a spawner makes patrol robots, that rewinds undo both its count and its robots, and
 * that a new robot joins the world turns. Each test builds the fixture first, adds a spawner, and
 * gives it two frames to start before any turn is run.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class RobotPatrolSpawnerTests : GameTest
{
    static RobotPatrolSpawner Spawner(int offset, int every)
    {
        var spawner = new GameObject("Spawner").AddComponent<RobotPatrolSpawner>();
        spawner.spawnTurnOffset = offset;
        spawner.spawnEveryXTurns = every;
        spawner.enemyPrefab = Resources.Load<GameObject>("Templates/PatrolRobot");
        spawner.targetPath = PatrolFixture.Path(true, (0, 0, true), (0, 2, true));
        return spawner;
    }

    static int Robots() => EngineObject.FindObjectsByType<EnemyPatrol>().Length;

    /// <summary>
    /// The count starts at the offset and a robot comes when it reaches the interval. Offset 2 of 3
    /// is one short, so robots come at turns 1 and 4, while offset 4 is already past 3 and gives
    /// none.
    /// </summary>
    public static TheoryData<int, int, int[]> Rhythms => new()
    {
        // offset, every, robots after each of six turns
        { 0, 3, [0, 0, 1, 1, 1, 2] },
        { 2, 3, [1, 1, 1, 2, 2, 2] },
        { 0, 1, [1, 2, 3, 4, 5, 6] },
        { 4, 3, [0, 0, 0, 0, 0, 0] },
    };

    [Theory, MemberData(nameof(Rhythms))]
    public void The_spawner_makes_a_robot_at_the_turn_ends_its_rhythm_names(int offset, int every, int[] robots)
    {
        // The cat stands far from the path, so it does not meet the robots.
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        Spawner(offset, every);
        Frame(2);
        var seen = new List<int>();
        for (int t = 0; t < robots.Length; t++)
        {
            f.Turn();
            seen.Add(Robots());
        }
        Assert.Equal(robots, seen);
    }

    public static TheoryData<int, int> TurnsThenRewinds => new() { { 3, 1 }, { 4, 1 }, { 4, 2 }, { 5, 3 }, { 6, 6 } };

    [Theory, MemberData(nameof(TurnsThenRewinds))]
    public void Rewinds_take_back_each_counted_turn_and_its_robot_so_the_replay_keeps_the_rhythm(int turns, int rewinds)
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        var spawner = Spawner(0, 3);
        Frame(2);
        for (int t = 0; t < turns; t++) f.Turn();
        for (int r = 0; r < rewinds; r++) f.Rewind();
        Frame(2);

        // Turns that still count after the rewinds. For 4 turns and 2 rewinds it is 2: the counter
        // reads 2, no robot is left, and replaying turns 3 to 6 makes robots at 3 and 6.
        int at = turns - rewinds;
        Assert.Equal(at % 3, spawner.turnCounter);
        Assert.Equal(at / 3, Robots());
        if (at < 3) Assert.True(f.Level.ValidTile(Vector3.Zero) && f.Level.ValidTile(new Vector3(0, 0, 2)), "a rewound robot's cell stays held");
        for (int t = at + 1; t <= 6; t++) f.Turn();
        Assert.Equal(2, Robots());
    }

    [Fact]
    public void A_spawned_robot_takes_its_turns_in_the_world_turns_after_it_was_made()
    {
        var f = new PatrolFixture(new Vector3(10, 0, 10));
        Spawner(0, 1);
        Frame(2);
        f.Turn();
        var robot = EngineObject.FindObjectsByType<EnemyPatrol>().Single();
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(robot.transform.position));
        // The robot has to be listed with the level's AI to be given a turn; the move checked next
        // depends on it.
        Assert.Contains(robot, f.Level.AiManager.aiInLevel);

        f.Turn();
        Assert.Equal(new Vector3(0, 0, 2), PatrolFixture.Rounded(robot.transform.position));
        Assert.False(f.Level.ValidTile(new Vector3(0, 0, 2)));
    }
}
