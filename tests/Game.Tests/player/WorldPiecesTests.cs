/*
 * Checks the dragging of world pieces through WorldManipulator, with rays in place of a mouse.
 * Build sets up the core, the controller and one piece on a track, and DragTo picks the piece up
 * and moves it, leaving it held until the test lets go. The controller then snaps or locks the
 * piece over the next frames and records a step in the rewind stack, which Steps reads so that a
 * test can count it or run its undo by hand. The last test plays the same path in a loaded sample
 * scene through the scene's own camera.
 */
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>World pieces dragged along their tracks: snapping, the magnetic lock, the cat's block, seams, undo and the control locks.</summary>
public class WorldPiecesTests : GameTest
{
    /// <summary>
    /// Keeps together the three objects that a test needs after Build: the core for its locks and
    /// rewind stack, the controller to steer and the piece to look at.
    /// </summary>
    sealed record Rig(Fixture.Core Core, WorldManipulator Controller, WorldManipulationObject Piece);

    // a piece on a track along +x from the origin to (4, 0, 0); rays come straight down
    static Rig Build(Vector3? end = null, Action<WorldManipulationObject>? setUp = null)
    {
        var core = Fixture.GameCore();
        var controller = new GameObject("World Manipulator").AddComponent<WorldManipulator>();
        // The setUp action reaches the piece before it is switched on, so options such as
        // startInPlace are already set when it starts.
        var piece = Piece("Piece", Vector3.Zero, end ?? new Vector3(4f, 0f, 0f), setUp);
        Frame(2);
        // Steps looks at the top card of the rewind stack, so a card has to lie there before the
        // first drag is recorded.
        core.Rewind.AddNullCardToStack(false);
        return new Rig(core, controller, piece);
    }

    static WorldManipulationObject Piece(string name, Vector3 start, Vector3 end, Action<WorldManipulationObject>? setUp = null)
    {
        var go = new GameObject(name);
        // The object stays inactive until the track and the options are set, since a component on
        // an active object would wake as soon as it is added, with its track still unset.
        go.SetActive(false);
        go.AddComponent<BoxCollider>();
        var piece = go.AddComponent<WorldManipulationObject>();
        (piece.startPos, piece.endPos) = (start, end);
        setUp?.Invoke(piece);
        go.SetActive(true);
        return piece;
    }

    /// <summary>
    /// Starts 10 units above the floor, so x and z alone decide what the ray meets.
    /// </summary>
    static Ray Down(float x, float z = 0f) => new(new Vector3(x, 10f, z), -Vector3.UnitY);

    static void DragTo(Rig rig, float x)
    {
        // Picking up straight above the piece's own position means that the x aimed at afterwards
        // is the x the piece should take, as far as its track allows.
        Assert.True(rig.Controller.TryPickUp(Down(rig.Piece.transform.position.X)));
        rig.Controller.DragTo(Down(x));
    }

    static List<RewindAction> Steps(Fixture.Core core)
    {
        // Closes the open group before the top card is read. Callers should therefore ask for the
        // steps only after the release they want to see. A card without actions gives an empty
        // list.
        core.Rewind.EndGroup();
        return core.Rewind.cardStack.Peek().group.actionsThisTrun?.actionList.SelectMany(o => o.Value).ToList() ?? [];
    }

    /// <summary>
    /// Hands out a function and not the flag itself: a returned bool would be a copy, still false
    /// after the completion has run.
    /// </summary>
    static (OnCompleteAction completion, Func<bool> done) Completion()
    {
        bool done = false;
        var completion = new OnCompleteAction();
        completion.AddListener(() => done = true);
        return (completion, () => done);
    }

    [Theory]
    [InlineData(9f, 4f)]     // far beyond the end: at the end
    [InlineData(5f, 4f)]     // beyond the end, closer to it than the track is long
    [InlineData(-3f, 0f)]    // back past the start: at the start
    [InlineData(2.5f, 2.5f)]
    public void A_dragged_piece_stays_on_its_track(float aim, float x)
    {
        var rig = Build();
        DragTo(rig, aim);
        Assert.Equal(new Vector3(x, 0f, 0f), rig.Piece.transform.position);
    }

    [Fact]
    public void A_track_of_no_length_keeps_the_piece_at_its_start()
    {
        // Start and end coincide, so a position worked out as a share of the track's length would
        // divide by zero. The check for NaN in the rotation catches such a value spreading.
        var rig = Build(end: Vector3.Zero);
        DragTo(rig, 3f);
        Assert.Equal(Vector3.Zero, rig.Piece.transform.position);
        Assert.False(float.IsNaN(rig.Piece.transform.rotation.W));
    }

    [Fact]
    public void The_cat_blocking_half_way_holds_the_piece_at_half_its_track()
    {
        var rig = Build();
        Assert.True(rig.Controller.TryPickUp(Down(0f)));
        // The block is set while the piece is held and before the drag, which aims at the far end
        // and must still stop at 2.
        rig.Controller.SetClampedPosition(new Vector3(2f, 0f, 0f));
        rig.Controller.DragTo(Down(4f));
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Piece.transform.position);
    }

    // 1.4 units from the end glides in at 1.5 per second (about 0.93 s); 1.6 snaps to whole units
    [Theory]
    [InlineData(2.6f, true, 0.93f, 4f)]
    [InlineData(2.4f, false, 0.5f, 2f)]
    public void A_release_near_the_end_locks_with_a_glide_and_farther_away_snaps_to_whole_units(float at, bool locks, float seconds, float endX)
    {
        var rig = Build();
        int placed = 0;
        rig.Piece.onPlacedObejctEvent.AddListener(() => placed++);
        // The two cases lie on either side of the lock distance: from 2.6 the end is 1.4 away and
        // 1.4 / 1.5 gives 0.93 s, while from 2.4 it is 1.6 away and the piece goes to 2.
        DragTo(rig, at);
        rig.Controller.Release();

        Assert.Equal(locks, rig.Piece.IsMagLocking);
        Assert.False(rig.Piece.interacting);
        // Stops four frames before the expected arrival and then runs eight, so the event has to
        // come within about four frames of the stated time, and once only.
        Frame((int)(seconds / Dt) - 4);
        Assert.Equal(0, placed);
        Frame(8);
        Assert.Equal(1, placed);
        Assert.Equal(new Vector3(endX, 0f, 0f), rig.Piece.transform.position);
        Assert.Equal(locks, rig.Piece.Locked);
        Assert.Equal(!locks, rig.Piece.Interactable);
        // However the piece comes to rest, the whole drag counts as one player action, so one undo
        // takes it back.
        Assert.Single(Steps(rig.Core), s => s.isPlayerAction);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Undoing_a_release_puts_the_piece_back_at_its_drag_start_and_completes_a_frame_later(bool skip)
    {
        var rig = Build();
        // The drag begins at 1, away from the track's start at 0, so the test can tell a return to
        // the drag's start from a return to the track's start.
        rig.Piece.transform.position = new Vector3(1f, 0f, 0f);
        DragTo(rig, 2.2f);
        rig.Controller.Release();
        // Lets the snap from 2.2 to 2 finish before the undo begins.
        Frame(40);
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Piece.transform.position);

        var (completion, done) = Completion();
        var step = Steps(rig.Core).Single();
        step.rewindAction(rig.Piece.gameObject, completion, skip);
        // Read right after the call: with skip the piece is already back, without it the piece
        // must not have arrived yet.
        Assert.Equal(skip, rig.Piece.transform.position == new Vector3(1f, 0f, 0f));
        int frames = 0;
        for (; rig.Piece.transform.position != new Vector3(1f, 0f, 0f) && frames < 60; frames++) Frame();
        // Without skip the way back may take the controller's rewindDuration in frames, plus one
        // for rounding; with skip the loop above must not have run at all.
        Assert.InRange(frames, 0, skip ? 0 : (int)(rig.Controller.rewindDuration / Dt) + 1);
        // The completion must come one frame after the arrival, not with it, in both cases.
        Assert.False(done());
        Frame();
        Assert.True(done());
    }

    [Fact]
    public void Undoing_a_lock_brings_the_piece_back_to_its_drag_start_ready_to_be_picked_up()
    {
        var rig = Build();
        DragTo(rig, 3.5f);
        rig.Controller.Release();
        Frame(60);
        Assert.True(rig.Piece.Locked);

        var (completion, done) = Completion();
        Steps(rig.Core).Single().rewindAction(rig.Piece.gameObject, completion, false);
        // back over the whole drag (4 units) at a third of the time the lock speed takes
        Frame(20);
        // At the lock speed of 1.5 units per second, 4 units take 2.67 s, and a third of that is
        // about 0.89 s. The first check falls inside this time and the second after it.
        Assert.False(done());
        Frame(50);
        Assert.True(done());
        Assert.Equal(Vector3.Zero, rig.Piece.transform.position);
        Assert.False(rig.Piece.Locked);
        Assert.True(rig.Piece.Interactable);
        // Being able to pick the piece up again shows that the undo gave back its use and not only
        // its position.
        Assert.True(rig.Controller.TryPickUp(Down(0f)));
    }

    [Fact]
    public void Locking_beside_a_locked_neighbour_lights_the_seam_on_both_and_an_unlocked_one_waits()
    {
        var rig = Build();
        rig.Controller.joinBoostAnimationCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f));
        // This neighbour is in place from its start, while the next one stays at the start of its
        // track, so just one of the two seams has both sides locked.
        var locked = Piece("Locked", new Vector3(0f, 0f, 3f), new Vector3(4f, 0f, 3f), p => p.startInPlace = true);
        var waiting = Piece("Waiting", new Vector3(0f, 0f, -3f), new Vector3(4f, 0f, -3f));
        // The neighbours are named on the dragged piece alone, yet the locked one must get the
        // seam too, so the lock has to reach over to its target.
        rig.Piece.adjoiningDefs = [new() { target = locked, shaderProperty = "_SeamA" }, new() { target = waiting, shaderProperty = "_SeamB" }];
        // Gives the new neighbours time to start, so that the first one counts as locked before
        // the drag ends.
        Frame(2);

        DragTo(rig, 3.5f);
        rig.Controller.Release();
        Frame(60);

        // Lists the shader property of each seam behaviour on a piece. Comparing the whole list
        // also catches a seam that was added twice.
        static string[] Seams(WorldManipulationObject p) => p.GetComponents<WorldManipulationShaderBehaviour>().Select(s => s.shaderProperty).ToArray();
        Assert.Equal(["_SeamA"], Seams(rig.Piece));
        Assert.Equal(["_SeamA"], Seams(locked));
        Assert.Empty(Seams(waiting));
    }

    [Fact]
    public void A_piece_that_starts_in_place_is_locked_from_the_start()
    {
        var rig = Build(setUp: p => p.startInPlace = true);
        Assert.True(rig.Piece.Locked);
        Assert.False(rig.Piece.atStartXForm);
    }

    [Fact]
    public void Activation_raises_its_event_only_the_first_time()
    {
        var rig = Build();
        int raised = 0;
        rig.Piece.onActivated.AddListener(() => raised++);
        rig.Piece.EnableMonobehavioursOnActivation();
        rig.Piece.EnableMonobehavioursOnActivation();
        Assert.Equal(1, raised);
        Assert.True(rig.Piece.onceActivated);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_is_picked_up_while_a_rewind_runs(bool rewinding)
    {
        var rig = Build();
        // Setting the static flag makes the controller see a running rewind without one having to
        // be played.
        RewindStack.holdRewind = rewinding;
        Assert.Equal(!rewinding, rig.Controller.TryPickUp(Down(0f)));
        Assert.Equal(!rewinding, rig.Piece.interacting);
    }

    // a drag inside a turn finds the hand locked and leaves it so; a drag in a free moment frees it again
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Letting_go_restores_the_control_locks_the_pick_up_found_and_clears_interacting(bool handLockedBefore, bool letGoInPlace)
    {
        var rig = Build();
        rig.Core.Hand.SetLockCardState(handLockedBefore);
        var taps = rig.Core.Game.worldSpaceInteractionController!;
        // The world taps are set opposite to the hand's lock, as the pick-up is expected to lock
        // the hand and switch the taps off together.
        taps.enabled = !handLockedBefore;

        DragTo(rig, 1.2f);
        Assert.True(rig.Core.Hand.Locked);
        Assert.False(taps.enabled);
        // One way lets go where the piece is and the other snaps or locks it. Both must give the
        // controls back at once, as no frame runs before the asserts, and both must record a
        // single step.
        if (letGoInPlace) rig.Controller.ReleaseTargetObejct();
        else rig.Controller.Release();

        Assert.Equal(handLockedBefore, rig.Core.Hand.Locked);
        Assert.Equal(!handLockedBefore, taps.enabled);
        Assert.False(rig.Piece.interacting);
        Assert.Null(rig.Controller.targetObject);
        Assert.Single(Steps(rig.Core), s => s.isPlayerAction);
    }

    // the sample: the middle piece dragged down into the gap locks, lights its seam with the piece already in place
    // and drops the crate, whose cell then counts as floor
    [Fact]
    public void In_the_sample_the_middle_piece_locks_in_the_gap_lights_its_seam_and_drops_the_crate()
    {
        EngineRuntime.LoadSceneNow("Scenes/WorldPiecesSample.scene.json", LoadSceneMode.Single);
        Frame(3);
        var controller = WorldManipulator.Instance!;
        // Building the dictionary throws on a repeated name, so the pieces in the scene need names
        // of their own.
        var pieces = EngineObject.FindObjectsByType<WorldManipulationObject>().ToDictionary(p => p.name);
        var middle = pieces["Piece Middle"];
        Assert.True(pieces["Piece Right"].Locked);
        var camera = controller.mainCamera!;
        // the pointer is steered here, not by the mouse
        controller.enabled = false;

        // Goes from the world to the screen and back to a ray, so the pick-up runs through the
        // scene's camera as a pointer's would.
        Assert.True(controller.TryPickUp(camera.ScreenPointToRay(camera.WorldToScreenPoint(middle.transform.position))));
        // Thirty steps with i / 29 cover the track from 0 to 1 with both ends included, one frame
        // apart like a real drag.
        for (int i = 0; i < 30; i++)
        {
            // a ray whose point at the pick-up depth lies where the held point should be
            var aim = Vector3.Lerp(middle.startPos, middle.endPos, i / 29f) - controller.movementOffset;
            // The ray starts hitDist above the aim and points down, so the point at that depth is
            // the aim itself. The offset was taken off beforehand because the controller adds it
            // to the point it finds.
            controller.DragTo(new Ray(aim + Vector3.UnitY * controller.hitDist, -Vector3.UnitY));
            Frame();
        }
        var released = middle.transform.position;
        controller.Release();
        Frame(120);

        Assert.True(middle.Locked, $"released at {released}, now {middle.transform.position}");
        Assert.Equal(middle.endPos, middle.transform.position);
        Assert.Contains(pieces["Piece Right"].GetComponents<WorldManipulationShaderBehaviour>(), b => b.shaderProperty == "_Boost" && b.shaderCurve is not null);
        // Inactive objects are searched too, so a crate that was never switched on fails the
        // activeSelf check below and not the search.
        var crate = EngineObject.FindObjectsByType<DropObject>(FindObjectsInactive.Include).Single();
        Assert.True(crate.gameObject.activeSelf);
        Assert.Equal(new Vector3(2f, 0f, 2f), crate.transform.position);
        Assert.Empty(EngineRuntime.Faults);
    }
}
