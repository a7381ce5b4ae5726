/*
 * Drives waypoint movers through whole world turns and rewinds and checks where they stand, which
 * way they face and what they log. Mover builds a slider from its template on a ping-pong path,
 * while PatrolFixture supplies the level, the cat and the Turn and Rewind calls. Each test places
 * its objects, steps a few frames so they can start, and only then takes turns. Expected states
 * are compared as rounded poses, so small float drift in the movement does not matter.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class EnemyWaypointPingPongTests : GameTest
{
    static readonly Vector3 FarAway = new(10, 0, 10);

    /// <summary>
    /// Record equality compares position, index and direction together, so one assertion covers the
    /// whole state a rewind has to restore.
    /// </summary>
    record Pose(Vector3 position, int currentIndex, EnemyWaypointPingPong.EDirection direction);

    static Pose PoseOf(EnemyWaypointPingPong m) => new(PatrolFixture.Rounded(m.transform.position), m.currentIndex, m.direction);

    /// <summary>
    /// The path and options are assigned after Instantiate, so callers must step frames only once
    /// this returns. It also switches the given path to ping-pong, whatever it was before.
    /// </summary>
    static EnemyWaypointPingPong Mover(WaypointPath path, Vector3 at, int offset = 0, bool useRotation = true, float yaw = 0f)
    {
        path.pingpong = true;
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/MoverSlider")!, at, Quat.Euler(0, yaw, 0));
        var m = go.GetComponent<EnemyWaypointPingPong>()!;
        m.targetPath = path;
        m.startingOffset = offset;
        m.useRotation = useRotation;
        return m;
    }

    const EnemyWaypointPingPong.EDirection F = EnemyWaypointPingPong.EDirection.Forward, B = EnemyWaypointPingPong.EDirection.Backward;

    // W0, W1, W2 along +z with move ends at W0 and W2, starting on W0
    static readonly Pose[] ThreePoses =
    [
        new(new(0, 0, 0), 0, F),
        new(new(0, 0, 2), 2, F),
        new(new(0, 0, 0), 0, B),
        new(new(0, 0, 2), 2, F),
    ];

    /// <summary>
    /// Turns minus rewinds is used as an index into ThreePoses, so the difference must stay within
    /// 0 to 3. With 3 turns and 2 rewinds the mover must match entry 1: at (0, 0, 2), index 2,
    /// Forward.
    /// </summary>
    public static TheoryData<int, int> TurnsThenRewinds => new() { { 1, 0 }, { 2, 0 }, { 3, 0 }, { 1, 1 }, { 2, 1 }, { 3, 2 }, { 3, 3 } };

    [Theory, MemberData(nameof(TurnsThenRewinds))]
    public void A_mover_runs_to_the_far_end_reverses_and_rewinds_each_segment_to_the_index_and_direction_it_left(int turns, int rewinds)
    {
        var f = new PatrolFixture(FarAway);
        var m = Mover(PatrolFixture.Path(false, (0, 0, true), (0, 1, false), (0, 2, true)), Vector3.Zero);
        Frame(2);
        for (int t = 0; t < turns; t++) f.Turn();
        for (int r = 0; r < rewinds; r++) f.Rewind();
        // The extra frames give a mover that had not really stopped time to drift away from the
        // expected pose.
        Frame(10);
        Assert.Equal(ThreePoses[turns - rewinds], PoseOf(m));
        Assert.False(m.Executing);
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// Brings the angle into 0 up to 360, because the remainder keeps the sign: -90 becomes 270.
    /// </summary>
    static float YawOf(Transform t) => (Quat.ToEuler(t.rotation).Y % 360f + 360f) % 360f;

    /// <summary>
    /// The threshold is exclusive: exactly 10 degrees leaves the yaw at 0, while 10.5 turns the
    /// mover, unless useRotation is off.
    /// </summary>
    [Theory]
    [InlineData(10f, true, false)]
    [InlineData(10.5f, true, true)]
    [InlineData(10.5f, false, false)]
    [InlineData(90f, true, true)]
    public void A_mover_turns_only_when_the_next_waypoint_lies_more_than_ten_degrees_off_and_it_may_turn(float off, bool useRotation, bool turns)
    {
        var f = new PatrolFixture(FarAway);
        // The waypoint lies 4 units from the start, swung by the tested angle away from the
        // mover's forward, so 90 puts it at about (4, 0, 0).
        var target = Quat.Euler(0, off, 0).Rotate(new Vector3(0, 0, 4));
        var m = Mover(PatrolFixture.Path(false, (0, 0, true), (target.X, target.Z, true)), Vector3.Zero, useRotation: useRotation);
        Frame(2);
        f.Turn();
        Assert.Equal(turns ? off : 0f, YawOf(m.transform), 1);
        // The waypoint has to be reached in the cases without a turn as well, where the mover
        // slides there still facing yaw 0.
        Assert.Equal(PatrolFixture.Rounded(target), PatrolFixture.Rounded(m.transform.position));
        f.Rewind();
        Assert.Equal(0f, YawOf(m.transform), 1);
    }

    public static TheoryData<string, (float, float, bool)[]> BrokenPaths => new()
    {
        { "one waypoint", [(0, 0, true)] },
        { "no move end", [(0, 0, false), (0, 1, false), (0, 2, false)] },
        { "no waypoints", [] },
    };

    [Theory, MemberData(nameof(BrokenPaths))]
    public void A_path_the_data_got_wrong_is_logged_once_and_every_turn_and_rewind_ends(string what, (float, float, bool)[] points)
    {
        var f = new PatrolFixture(FarAway);
        var m = Mover(PatrolFixture.Path(false, points), Vector3.Zero);
        Frame(2);
        for (int t = 0; t < 3; t++) f.Turn();
        for (int t = 0; t < 3; t++) f.Rewind();
        // The count spans three turns and three rewinds, so a message repeated per turn would
        // fail. The case name is passed only to show which path broke.
        Assert.True(Logged.Count(l => l.Contains(m.name) && l.Contains("path")) == 1, what);
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(m.transform.position));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_ferry_carries_the_cat_across_and_the_rewind_brings_both_back()
    {
        // The cat starts on the ferry's own cell, so it is aboard when the ferry leaves.
        var f = new PatrolFixture(new Vector3(0, 0, 0));
        f.Cat.gameObject.AddComponent<Corvella.PsyPowers.Kinetic.KineticObjectParentChildLink>();
        var path = PatrolFixture.Path(false, (0, 0, true), (3, 0, true));
        path.pingpong = true;
        var ferry = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/MoverFerry")!, Vector3.Zero, Quaternion.Identity).GetComponent<EnemyWaypointPingPong>()!;
        ferry.targetPath = path;
        Frame(3);
        Assert.True(f.Level.ValidTile(Vector3.Zero));

        f.Turn();
        Assert.Equal(new Vector3(3, 0, 0), PatrolFixture.Rounded(f.Cat.transform.position));
        Assert.True(f.Level.ValidTile(new Vector3(3, 0, 0)), "the ferry's deck is not walkable where it stopped");
        f.Rewind();
        Frame(3);
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(f.Cat.transform.position));
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(ferry.transform.position));
    }
}
