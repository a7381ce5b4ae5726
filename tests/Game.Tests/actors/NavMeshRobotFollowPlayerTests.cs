/*
 * Tests a chasing robot that is told to step directly through UpdatePosition, without a world
 * turn. Setup provides the managers, the level with the cat and an open grid, and Robot assembles
 * the robot from a bare object. Step wraps one move in a card group and waits for it to end, and
 * Rewind undoes the latest group. The tests cover the path cut, the hold on the level during a
 * move, stun counting and a move of no length.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Navigation;
using Ostrevane;

namespace Game.Tests;

public class NavMeshRobotFollowPlayerTests : GameTest
{
    /// <summary>The managers, a level with the cat at <paramref name="catAt"/> and the grid the robots plan over.</summary>
    static (Fixture.Core core, LevelManager level) Setup(Vector3 catAt)
    {
        var core = Fixture.GameCore(0.1f);
        var (level, cat) = Fixture.Level();
        cat.transform.position = catAt;
        Grid();
        return (core, level);
    }

    /// <summary>
    /// No obstacle layers are set, so the cells 0 to 6 are open, and without diagonals each path
    /// runs along x and z only.
    /// </summary>
    static Pathfinder Grid()
    {
        var pf = new GameObject("Pathfinding").AddComponent<Pathfinder>();
        pf.graphs.Add(new GridGraph { center = new Vector3(3, 0, 3), width = 7, depth = 7, allowDiagonals = false });
        return pf;
    }

    /// <summary>
    /// Setup runs last and can override the speeds. Stunning is off unless setup turns useStun on,
    /// which the stun test relies on for its second robot.
    /// </summary>
    static NavMeshRobotFollowPlayer Robot(Vector3 at, Action<NavMeshRobotFollowPlayer>? setup = null)
    {
        var go = new GameObject("NavChaser");
        go.transform.position = at;
        go.AddComponent<NavAgent>().updatePosition = false;
        var robot = go.AddComponent<NavMeshRobotFollowPlayer>();
        robot.movementSpeed = 4f;
        robot.rotationSpeed = 360f;
        setup?.Invoke(robot);
        return robot;
    }

    /// <summary>
    /// The start point is kept even when the path is cut. In the second case the first leg uses 2
    /// of the 3, so the next ends 1 unit along, at (1, 0, 2). The third path adds up to exactly its
    /// limit of 5 and stays whole, losing only the repeated corner.
    /// </summary>
    public static TheoryData<Vector3[], float, Vector3[]> Cuts => new()
    {
        { [new(0, 0, 0), new(0, 0, 5), new(5, 0, 5)], 100f, [new(0, 0, 0), new(0, 0, 5), new(5, 0, 5)] },
        // the leg past the limit ends on it and the later legs are dropped
        { [new(0, 0, 0), new(0, 0, 2), new(4, 0, 2), new(4, 0, 6)], 3f, [new(0, 0, 0), new(0, 0, 2), new(1, 0, 2)] },
        { [new(0, 0, 0), new(0, 0, 2), new(0, 0, 2), new(3, 0, 2)], 5f, [new(0, 0, 0), new(0, 0, 2), new(3, 0, 2)] },
    };

    [Theory, MemberData(nameof(Cuts))]
    public void A_path_is_cut_at_the_travel_limit_and_repeats_are_dropped(Vector3[] corners, float limit, Vector3[] expected) =>
        Assert.Equal(expected, NavMeshRobotFollowPlayer.Cut(corners, limit));

    /// <summary>Runs one step inside a card group and waits until the robot has stopped.</summary>
    static void Step(Fixture.Core core, NavMeshRobotFollowPlayer robot)
    {
        // The group must be open before the robot moves, so that the move is recorded in it and a
        // single Rewind takes it back.
        core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        robot.UpdatePosition();
        Assert.True(EngineRuntime.StepUntil(() => !robot.Moving, 5f, Dt));
        core.Rewind.EndGroup();
    }

    static void Rewind(Fixture.Core core)
    {
        // No world turn runs in these tests, so the flag is set by hand before asking whether the
        // stack would refuse.
        RewindStack.rewindAvailable = true;
        Assert.Null(core.Rewind.RefusalReason());
        core.Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !core.Rewind.RewindInProgress, 10f, Dt));
    }

    [Fact]
    public void A_step_travels_the_limit_toward_the_cat_holding_the_level_and_ignoring_a_second_call_and_rewinds_back()
    {
        var (core, level) = Setup(new Vector3(3, 0, 6));
        var robot = Robot(Vector3.Zero, r => r.maxTravelDistance = 4f);
        Frame(2);

        core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        robot.UpdatePosition();
        Assert.True(robot.Moving);
        // A moving robot marks the level as updating, and this must clear once it stops.
        Assert.True(level.LevelUpdating);
        var corners = robot.corners;
        robot.UpdatePosition();
        // The same list instance shows that the second call did not plan a new path while the
        // first was being walked.
        Assert.Same(corners, robot.corners);
        Assert.True(EngineRuntime.StepUntil(() => !robot.Moving, 5f, Dt));
        core.Rewind.EndGroup();
        Assert.False(level.LevelUpdating);
        // Without diagonals the walked length is the sum of the x and z offsets, so a limit of 4
        // must give 4 whichever corners the path took.
        Assert.Equal(4f, Math.Abs(robot.transform.position.X) + Math.Abs(robot.transform.position.Z), 3);
        Assert.Equal(new Vector3(3, 0, 6), robot.previousPlayerPos);

        Rewind(core);
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(robot.transform.position));
        Assert.Equal(0f, PatrolFixture.Yaw(robot.transform));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_stun_of_two_skips_two_steps_undoing_counts_back_up_and_without_stun_nothing_changes()
    {
        var (core, _) = Setup(new Vector3(0, 0, 6));
        var robot = Robot(Vector3.Zero, r => r.useStun = true);
        var steady = Robot(new Vector3(6, 0, 0));
        Frame(2);

        // Both stuns share one group, so the third rewind below undoes them together.
        core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        robot.Stun(2);
        steady.Stun(2);
        core.Rewind.EndGroup();
        Assert.Equal((2, 0), (robot.internalStunTurns, steady.internalStunTurns));
        Step(core, robot);
        Step(core, robot);
        Assert.Equal((0, Vector3.Zero), (robot.internalStunTurns, robot.transform.position));

        // The rewinds give back one stun turn for the second step and one for the first, making 1
        // and then 2, and the last removes the stun, leaving 0.
        Rewind(core);
        Assert.Equal(1, robot.internalStunTurns);
        Rewind(core);
        Rewind(core);
        Assert.Equal(0, robot.internalStunTurns);
        Assert.Equal(0, steady.internalStunTurns);
    }

    [Fact]
    public void A_robot_already_on_the_cats_cell_still_records_its_zero_length_move()
    {
        var (core, _) = Setup(new Vector3(2, 0, 2));
        var robot = Robot(new Vector3(2, 0, 2));
        Frame(2);
        // Counted so the check can show that the step adds exactly one entry although the robot
        // stays where it is.
        int before = core.Rewind.cardStack.Count;
        Step(core, robot);
        Assert.Equal(before + 1, core.Rewind.cardStack.Count);
        Assert.Equal(new Vector3(2, 0, 2), robot.transform.position);
    }
}
