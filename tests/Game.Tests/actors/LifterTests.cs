/*
 * Tests a forklift that lifts a load at one end of its path and sets it down at the other, and two
 * related lifts: a cage that follows appearing tiles and a trigger volume that remembers its
 * visitor. Forklift builds the shared scene of a two-waypoint path, the lifter and a crate. Tests
 * then run world turns and rewinds through PatrolFixture, comparing a text snapshot of lifter,
 * forks and crate. Anything changed on the lifter has to be changed before the first frames are
 * stepped.
 */
using Corvella.GamePlay;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class LifterTests : GameTest
{
    static readonly Vector3 FarAway = new(10, 0, 10);

    // the forklift template on a path W0 (0,0,0) and W1 (0,0,-2), forks toward +z, a crate two cells ahead of W0
    static (LifterBehaviour lifter, GameObject crate) Forklift(int startingOffset, EnemyWaypointPingPong.EDirection direction)
    {
        // Both waypoints are move ends, so each turn runs the whole path between W0 and W1.
        var path = PatrolFixture.Path(false, (0, 0, true), (0, -2, true));
        path.pingpong = true;
        // Spawns the lifter on the waypoint named by the offset, so its position and its starting
        // index agree.
        var at = path.waypoints[startingOffset].postion;
        var lifter = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/Forklift")!, at, Quaternion.Identity).GetComponent<LifterBehaviour>()!;
        lifter.targetPath = path;
        lifter.startingOffset = startingOffset;
        lifter.direction = direction;
        lifter.halfwayPauseDuration = 0.2f;
        var crate = PatrolFixture.Piece("Templates/BeltCrate", new Vector3(0, 0, 2));
        return (lifter, crate);
    }

    /// <summary>
    /// Joins the lifter's position, the forks' local height, the crate's position and its parent
    /// into one text, so a failed rewind shows at once which part did not return.
    /// </summary>
    static string Pose(LifterBehaviour l, GameObject crate) =>
        $"{PatrolFixture.Rounded(l.transform.position)} {PatrolFixture.Rounded(l.liftTarget!.localPosition)} " +
        $"crate {PatrolFixture.Rounded(crate.transform.position)} on forks {ReferenceEquals(crate.transform.parent, l.liftTarget)}";

    [Fact]
    public void Arriving_backwards_at_its_lifting_waypoint_it_lifts_the_load_within_a_longer_turn_and_the_rewind_puts_everything_back()
    {
        var f = new PatrolFixture(FarAway);
        // Starting at W1, the last waypoint, the lifter can only go back, so it reaches W0
        // backwards although its direction is set to Forward here.
        var (lifter, crate) = Forklift(1, EnemyWaypointPingPong.EDirection.Forward);
        Frame(3);
        var before = Pose(lifter, crate);
        float start = Time.time;

        f.Turn();
        // The 0.2 is the halfway pause set in Forklift; the turn has to last through the lifting
        // cycle and not end on arrival.
        Assert.True(Time.time - start > 3.5f + 0.2f, "the cycle did not lengthen the world turn");
        // The cycle ends one cell ahead of W0, toward the crate, and not on the waypoint itself.
        Assert.Equal(new Vector3(0, 0, 1), PatrolFixture.Rounded(lifter.transform.position));
        Assert.Same(lifter.liftTarget, crate.transform.parent);
        Assert.True(crate.transform.position.Y > 1f, "the load was not lifted");
        // A raised crate no longer blocks its cell, and the rewind below must block it again.
        Assert.True(f.Level.ValidTile(new Vector3(0, 0, 2)), "the lifted crate still blocks its cell");

        f.Rewind();
        Frame(5);
        Assert.Equal(before, Pose(lifter, crate));
        Assert.False(lifter.parentTrigger!.hasParentedObject);
        Assert.False(f.Level.ValidTile(new Vector3(0, 0, 2)));

        // the replay lifts the load again instead of dropping it
        f.Turn();
        Assert.Same(lifter.liftTarget, crate.transform.parent);
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_level_s_own_cycle_listeners_stay_through_every_cycle_and_each_cycle_ends_its_turn_once()
    {
        var f = new PatrolFixture(FarAway);
        var (lifter, _) = Forklift(1, EnemyWaypointPingPong.EDirection.Forward);
        int lifts = 0, deposits = 0;
        lifter.onLiftCompleted.AddListener(() => lifts++);
        lifter.onLifterDepositComplete.AddListener(() => deposits++);
        Frame(3);
        for (int t = 0; t < 4; t++) f.Turn();
        // Lifting and depositing alternate, one per turn, so four turns give two of each.
        // Listeners lost after a cycle or called twice in one would change these counts.
        Assert.Equal((2, 2), (lifts, deposits));
        Assert.Empty(f.Level.AiManager.executingAi);
    }

    [Fact]
    public void Arriving_forwards_at_its_lifting_waypoint_it_does_nothing_more()
    {
        var f = new PatrolFixture(FarAway);
        // W1 is the lifting waypoint here, reached going forwards
        var (lifter, crate) = Forklift(0, EnemyWaypointPingPong.EDirection.Forward);
        lifter.liftingWayointIndex = 1;
        // The path only has indices 0 and 1, so 5 keeps any arrival from counting as a deposit.
        lifter.depositeIndex = 5;
        Frame(3);
        var forks = lifter.liftTarget!.localPosition;
        f.Turn();
        Assert.Equal(new Vector3(0, 0, -2), PatrolFixture.Rounded(lifter.transform.position));
        // The forks must not have moved at all, and the crate stays without a parent.
        Assert.Equal(forks, lifter.liftTarget.localPosition);
        Assert.Null(crate.transform.parent);
    }

    [Fact]
    public void A_lift_then_a_deposit_leaves_the_load_on_the_shelf_and_two_rewinds_bring_it_down()
    {
        var f = new PatrolFixture(FarAway);
        var (lifter, crate) = Forklift(1, EnemyWaypointPingPong.EDirection.Forward);
        Frame(3);
        var before = Pose(lifter, crate);
        f.Turn();
        f.Turn();
        Assert.NotSame(lifter.liftTarget, crate.transform.parent);
        Assert.True(crate.transform.position.Y > 1f);
        // The deposit leaves the crate about one cell ahead of W1, which lies at z = -2, and still
        // above height 1.
        Assert.Equal(-1f, MathF.Round(crate.transform.position.Z), 0);
        // The first rewind undoes only the deposit, so the crate hangs on the forks again; the
        // second undoes the lift.
        f.Rewind();
        Assert.Same(lifter.liftTarget, crate.transform.parent);
        f.Rewind();
        Frame(5);
        Assert.Equal(before, Pose(lifter, crate));
    }

    /// <summary>
    /// Each action removes one requirement from an otherwise complete forklift. It runs before the
    /// first frame, and DestroyImmediate makes sure the trigger is gone by then.
    /// </summary>
    public static TheoryData<string, Action<LifterBehaviour>> BrokenLifters => new()
    {
        { "no stations", l => l.localLiftMovePoints = [] },
        { "no lift speed", l => l.liftMoveSpeed = 0f },
        { "no lifting part", l => l.liftTarget = null },
        { "no parent trigger", l => EngineObject.DestroyImmediate(l.GetComponentInChildren<TryParentTrigger>()!.gameObject) },
        { "no path", l => l.targetPath = null },
    };

    [Theory, MemberData(nameof(BrokenLifters))]
    public void A_lifter_missing_a_part_says_so_once_and_its_turns_end(string what, Action<LifterBehaviour> breakIt)
    {
        var f = new PatrolFixture(FarAway);
        var (lifter, _) = Forklift(1, EnemyWaypointPingPong.EDirection.Forward);
        breakIt(lifter);
        Frame(3);
        for (int t = 0; t < 3; t++) f.Turn();
        for (int t = 0; t < 3; t++) f.Rewind();
        // Six turns and rewinds may produce only one message, and each of them must still finish.
        Assert.True(Logged.Count(l => l.Contains(lifter.name) && l.Contains("lifter needs")) == 1, what);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_lift_rises_while_any_appearing_tile_shows_and_drops_when_none_does()
    {
        _ = new PatrolFixture(FarAway);
        var tiles = Enumerable.Range(0, 2).Select(i => new GameObject("Tile " + i).AddComponent<DynamicGridTile>()).ToArray();
        var lift = PatrolFixture.Piece("Templates/LiftCage", new Vector3(3, 0, 3)).GetComponent<OrloLiftController>()!;
        var cage = lift.transform.Find("Rig/Cage")!;
        Frame(3);
        // The lift is handed no tiles by the test, yet after starting it tracks one state for each
        // of the two in the scene.
        Assert.Equal(2, lift.followState.Length);

        tiles[0].visible = true;
        EngineRuntime.StepSeconds(1.5f, Dt);
        Assert.True(lift.currentlyPlaying);
        Assert.True(cage.localPosition.Y > 1f, "the cage did not rise");
        // The second tile appears before the first is hidden, so at least one is showing
        // throughout and the cage has no reason to drop.
        tiles[1].visible = true;
        tiles[0].visible = false;
        Frame(3);
        Assert.True(lift.currentlyPlaying);
        tiles[1].visible = false;
        EngineRuntime.StepSeconds(1.5f, Dt);
        Assert.False(lift.currentlyPlaying);
        Assert.True(cage.localPosition.Y < 0.1f, "the cage did not come down");
    }

    [Fact]
    public void A_lift_volume_keeps_the_turn_actor_that_drove_in_not_other_bodies_and_forgets_it_when_it_leaves()
    {
        var f = new PatrolFixture(FarAway);
        var (lifter, _) = Forklift(1, EnemyWaypointPingPong.EDirection.Forward);
        var bay = new GameObject("Bay");
        bay.AddComponent<BoxCollider>().isTrigger = true;
        var lift = bay.AddComponent<TriggerLift>();
        var crate = PatrolFixture.Piece("Templates/BeltCrate", new Vector3(0, 0, 0.2f));
        Frame(3);
        // The crate sits in the volume from the start but is not a turn actor, so it must not
        // become the target.
        Assert.Null(lift.target);

        EngineObject.Destroy(crate);
        // The turn is started by hand, because the target is set and cleared again within it and
        // f.Turn() would return too late to see that.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Game.EndTurn(false);
        Assert.True(EngineRuntime.StepUntil(() => lift.target == lifter.gameObject, 10f, Dt), "the lifter's arrival was not kept");
        // its forks sinking out of the volume, then the forward pull, leave it again
        Assert.True(EngineRuntime.StepUntil(() => lift.target is null, 10f, Dt));
    }
}
