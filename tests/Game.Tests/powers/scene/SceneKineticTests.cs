/*
 * Tests two scene objects that move by script. Piece builds a KineticObject on a start-to-end
 * segment; tests feed it positions, then release it or try to lock it, and read its fraction,
 * speed and lock state. Dropper builds a DropObject, with or without a floor below, which starts
 * falling once a test activates it. Landing records one undo step on the rewind stack, which Steps
 * counts and one test runs directly to time the lift.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The rigid-body piece fed world positions by level events, and the object that drops to the ground.</summary>
public class SceneKineticTests : GameTest
{
    /// <summary>
    /// Start and end are taken as world positions. Fields are set while the object is inactive, and
    /// one frame passes after activation before a test uses the piece.
    /// </summary>
    static Ostrevane.KineticObject Piece(Vector3 start, Vector3 end, float autoLock = 0.5f, float magLockSpeed = 1.5f)
    {
        var go = new GameObject("Piece");
        go.SetActive(false);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var piece = go.AddComponent<Ostrevane.KineticObject>();
        (piece.startPos, piece.endPos, piece.useWorldSpace) = (start, end, true);
        (piece.autoLockValue, piece.magLockSpeed) = (autoLock, magLockSpeed);
        go.SetActive(true);
        Frame();
        return piece;
    }

    /// <summary>
    /// On the 4 unit segment, x 1 is 1 from the start and 3 from the end, giving 0.25. The point
    /// (2, 9) is about 9.2 from both ends, more than the length, and the start wins.
    /// </summary>
    [Theory]
    [InlineData(4f, 0f, 1f)]     // the end
    [InlineData(4.5f, 0f, 1f)]   // beyond the end along the line
    [InlineData(-1f, 0f, 0f)]    // behind the start
    [InlineData(1f, 0f, 0.25f)]
    [InlineData(2f, 9f, 0f)]     // off the segment, farther than its length from the end: the start
    public void The_travelled_fraction_comes_from_the_distances_to_both_ends(float x, float z, float expected)
    {
        var piece = Piece(Vector3.Zero, new Vector3(4f, 0f, 0f));
        piece.SetPositionRelative(new Vector3(x, 0f, z));
        Assert.Equal(expected, piece.currentT, 3);
        Assert.Equal(new Vector3(4f * expected, 0f, 0f), piece.transform.position);
    }

    /// <summary>
    /// With a length of 0 a plain division would give NaN, so the exact 0 and the unchanged
    /// position show that this case is handled apart.
    /// </summary>
    [Fact]
    public void A_segment_of_no_length_gives_its_start_and_no_travel()
    {
        var piece = Piece(new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 2f));
        piece.SetPositionRelative(new Vector3(2f, 0f, 2f));
        Assert.Equal(0f, piece.currentT);
        Assert.Equal(new Vector3(2f, 0f, 2f), piece.transform.position);
    }

    [Fact]
    public void The_same_position_twice_gives_no_speed_and_a_release_leaves_the_piece_at_rest()
    {
        var piece = Piece(Vector3.Zero, new Vector3(4f, 0f, 0f));
        piece.SetPositionRelative(new Vector3(3f, 0f, 0f));
        // Speed comes from the change between successive positions, so repeating one brings it to
        // zero.
        piece.SetPositionRelative(new Vector3(3f, 0f, 0f));
        Assert.Equal(0f, piece.currentSpeed);
        Assert.Equal(Vector3.Zero, piece.currentVector);

        // The piece is at 3 of 4, beyond the default lock point of 0.5, yet it stays unlocked
        // because it was released without speed.
        piece.Release();
        Frame(3);
        Assert.True(piece.myRigidbody!.isKinematic);
        Assert.Equal(Vector3.Zero, piece.myRigidbody.velocity);
        Assert.False(piece.Locked);
        Assert.True(piece.Interactable);
    }

    // the glide lasts the distance back to the start over the speed: 3 units at 1.5 per second, 2 s
    [Fact]
    public void A_fast_release_beyond_the_lock_point_glides_to_the_end_and_locks()
    {
        var piece = Piece(Vector3.Zero, new Vector3(4f, 0f, 0f), autoLock: 0.5f);
        // Two different positions are needed to give the piece a speed; the step from 2.9 to 3
        // lifts it above RestSpeed.
        piece.SetPositionRelative(new Vector3(2.9f, 0f, 0f));
        piece.SetPositionRelative(new Vector3(3f, 0f, 0f));
        Assert.True(piece.currentSpeed > Ostrevane.KineticObject.RestSpeed);

        piece.Release();
        Frame();
        Assert.False(piece.Interactable);
        Assert.True(piece.myRigidbody!.isKinematic);
        // About 1.9 s into the 2 s glide the piece must still be unlocked; the next 0.2 s carry it
        // past the end.
        Frame((int)(1.9f / Dt));
        Assert.False(piece.Locked);
        Frame((int)(0.2f / Dt));
        Assert.True(piece.Locked);
        Assert.Equal(new Vector3(4f, 0f, 0f), piece.transform.position);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, false)]   // exactly at the lock point: not beyond it
    [InlineData(0.5f, 0.51f, true)]
    [InlineData(1f, 1f, false)]       // 1 never locks
    public void A_piece_locks_only_beyond_its_lock_point(float autoLock, float fraction, bool locks)
    {
        // The fraction is scaled by the length of 4, so 0.5 puts the piece at x 2 and 0.51 at
        // 2.04, just past the lock point.
        var piece = Piece(Vector3.Zero, new Vector3(4f, 0f, 0f), autoLock);
        piece.SetPositionRelative(new Vector3(4f * fraction, 0f, 0f));
        Assert.Equal(locks, piece.TryLock());
    }

    [Fact]
    public void A_lock_speed_of_zero_locks_at_once_instead_of_never()
    {
        // Distance over a speed of 0 would give a glide without end, so the lock has to come
        // without that division. The last assert also rules out a NaN position.
        var piece = Piece(Vector3.Zero, new Vector3(4f, 0f, 0f), autoLock: 0.2f, magLockSpeed: 0f);
        piece.SetPositionRelative(new Vector3(2f, 0f, 0f));
        Assert.True(piece.TryLock());
        Frame(2);
        Assert.True(piece.Locked);
        Assert.Equal(new Vector3(4f, 0f, 0f), piece.transform.position);
        Assert.False(float.IsNaN(piece.transform.position.X));
    }

    [Fact]
    public void A_piece_asked_to_drop_without_a_drop_object_says_so_in_development_builds_and_goes_on_without()
    {
        // Set before the object is activated, because the missing drop component is reported
        // during activation.
        Application.isDevelopmentBuild = true;
        var go = new GameObject("Piece");
        go.SetActive(false);
        go.AddComponent<Rigidbody>();
        var piece = go.AddComponent<Ostrevane.KineticObject>();
        piece.useDrop = true;
        go.SetActive(true);
        Assert.False(piece.useDrop);
        Assert.Contains(Logged, l => l.Contains("There is no drop component on this object. Disabling drop."));
    }

    // ---- the drop ---------------------------------------------------------------------------------

    static (DropObject drop, Transform cell) Dropper(Vector3 at, float maxSpeed, bool withFloor)
    {
        // The floor box is 1 high and centred at -0.5, so its top lies at height 0, where drops
        // are expected to end.
        if (withFloor)
        {
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
            floor.transform.position = new Vector3(at.X, -0.5f, at.Z);
        }
        // Returned inactive, so that a caller can attach listeners before activation starts the
        // fall.
        var go = new GameObject("Dropper");
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        // A child of the dropper, so the cell it keeps valid moves along with the object.
        var cell = new GameObject("Cell").transform;
        cell.SetParent(go.transform, false);
        var drop = go.AddComponent<DropObject>();
        drop.maxSpeed = maxSpeed;
        drop.validativeTilesValid = [cell];
        return (drop, cell);
    }

    /// <summary>
    /// Closes the open group first, so that the top of the stack holds the steps recorded so far,
    /// then adds up the steps of each object in it. A group without actions counts as 0.
    /// </summary>
    static int Steps(Fixture.Core core)
    {
        core.Rewind.EndGroup();
        return core.Rewind.cardStack.Peek().group.actionsThisTrun?.actionList.Sum(o => o.Value.Count) ?? 0;
    }

    [Theory]
    [InlineData(true, 4f, 0.5f)]     // 2 units at 4 per second
    [InlineData(false, 4f, 0f)]      // nothing below: lands where it stands at once
    [InlineData(true, 0f, 0f)]       // no speed: lands at once
    public void A_drop_falls_to_the_ground_lands_once_with_its_undo_step_and_event(bool floor, float maxSpeed, float duration)
    {
        var core = Fixture.GameCore();
        core.Rewind.AddNullCardToStack(true);
        var (drop, _) = Dropper(new Vector3(1f, 2f, 1f), maxSpeed, floor);
        int landed = 0;
        drop.onDropCompleted.AddListener(() => landed++);
        drop.gameObject.SetActive(true);

        if (duration > 0f)
        {
            // Stops three frames short of the computed landing to catch the object in mid-air; the
            // five frames that follow carry it past that moment.
            Frame((int)(duration / Dt) - 3);
            Assert.Equal(0, landed);
            Assert.True(drop.transform.position.Y is < 2f and > 0f);
        }
        Frame(5);
        Assert.Equal(1, landed);
        Assert.False(drop.enabled);
        // With a floor it ends at (1, 0, 1), even at speed 0. Without one it keeps its starting
        // height of 2.
        Assert.Equal(floor ? Vector3.UnitX + Vector3.UnitZ : new Vector3(1f, 2f, 1f), drop.transform.position);
        Assert.Equal(1, Steps(core));
        // Further frames prove that the landing event does not repeat.
        Frame(10);
        Assert.Equal(1, landed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Undoing_a_landing_lifts_the_object_back_and_completes_three_frames_after(bool skip)
    {
        var core = Fixture.GameCore();
        core.Rewind.AddNullCardToStack(true);
        var (drop, _) = Dropper(new Vector3(1f, 2f, 1f), 4f, true);
        drop.gameObject.SetActive(true);
        // The fall takes 0.5 s, so 0.6 s is enough for it to land and record its step.
        Frame((int)(0.6f / Dt));
        Assert.Equal(1, Steps(core));
        var step = core.Rewind.cardStack.Peek().group.actionsThisTrun!.actionList.Single().Value.Single();

        bool done = false;
        var completion = new OnCompleteAction();
        completion.AddListener(() => done = true);
        // Runs the recorded step directly instead of through the rewind stack, so that only its
        // own timing is measured.
        step.rewindAction(drop.gameObject, completion, skip);
        if (skip) Assert.Equal(new Vector3(1f, 2f, 1f), drop.transform.position);
        // lifting takes a third of the fall (0.5 s / 3); the completion waits three frames after it
        int lift = 0;
        // Counts frames until the object is back up; the limit of 60 keeps a failed lift from
        // looping forever. With skip the count stays 0.
        while (drop.transform.position != new Vector3(1f, 2f, 1f) && lift < 60) { Frame(); lift++; }
        Assert.InRange(lift, skip ? 0 : (int)(0.5f / 3f / Dt) - 1, skip ? 0 : (int)(0.5f / 3f / Dt) + 1);
        // Not done after two frames and done after four, which brackets the wait of three.
        Frame(2);
        Assert.False(done);
        Frame(2);
        Assert.True(done);
        // Long enough to show that the lifted object does not start falling again.
        Frame(30);
        Assert.Equal(new Vector3(1f, 2f, 1f), drop.transform.position);
    }

    [Fact]
    public void A_drop_keeps_its_cells_valid_while_it_exists()
    {
        Fixture.GameCore();
        // The baked floor is all invalid, so a valid answer at the cell can only come from the
        // drop.
        var (level, _) = Fixture.Level(allValid: false);
        var (drop, cell) = Dropper(new Vector3(3f, 2f, 3f), 4f, true);
        drop.gameObject.SetActive(true);
        Frame(60);
        level.CachePositions();
        Assert.True(level.ValidTile(cell.position));

        EngineObject.Destroy(drop.gameObject);
        Frame();
        level.CachePositions();
        // Asks by fixed coordinates, as the cell was destroyed together with its parent.
        Assert.False(level.ValidTile(new Vector3(3f, 0f, 3f)));
    }
}
