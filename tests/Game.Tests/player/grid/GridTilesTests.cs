/*
 * Places tiles, path markers, platforms, blockers and traps in the cat's scene, moves objects by
 * hand and steps frames to see how they respond. Box makes the collider objects, and Walker gives
 * one a body so that trigger volumes notice it. Tile, Marker and Trap add the component under test
 * with known curves and delays, so the expected values follow from the time stepped. The trap
 * tests also go through the rewind stack and a spawn point, to check that the cat's body is put
 * back to its standing state.
 */
using Corvella;
using Corvella.GamePlay;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class GridTilesTests : PlayerTest
{
    /// <summary>
    /// Vector3.One is not a compile-time constant and cannot be a default argument, so a null size
    /// stands for the unit cube.
    /// </summary>
    static GameObject Box(string name, Vector3 at, bool trigger = false, Vector3? size = null)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        box.size = size ?? Vector3.One;
        return go;
    }

    /// <summary>A small moving body (trigger volumes answer objects with a body).</summary>
    static Transform Walker(string name, Vector3 at)
    {
        var go = Box(name, at, size: new Vector3(0.3f, 0.3f, 0.3f));
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays where the test puts it.
        body.isKinematic = true;
        body.useGravity = false;
        return go.transform;
    }

    /// <summary>
    /// A visitor has to stay 0.5 s before anything shows; each curve then takes 0.4 s from 0 to 1.
    /// The tile stands at (3, 0, 3), clear of both the cat at the origin and the Away position.
    /// </summary>
    DynamicGridTile Tile()
    {
        var go = Box("Tile", new Vector3(3, 0, 3), trigger: true, size: new Vector3(0.9f, 0.4f, 0.9f));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material();
        var tile = go.AddComponent<DynamicGridTile>();
        tile.showDelay = 0.5f;
        tile.dotProperty = "_Dot";
        tile.lineProperty = "_Line";
        tile.dotAnimationCurve = AnimationCurve.Linear(0, 0, 0.4f, 1);
        tile.lineAnimationCurve = AnimationCurve.Linear(0, 0, 0.4f, 1);
        tile.targetRenderer = renderer;
        Frame();
        return tile;
    }

    static readonly Vector3 Away = new(-4, 0, -4);

    [Fact]
    public void A_tile_left_before_its_delay_shows_nothing_and_one_left_midway_hides_from_where_it_got()
    {
        var tile = Tile();
        var walker = Walker("walker", Away);
        walker.position = tile.transform.position;
        Seconds(0.3f);
        walker.position = Away;
        Seconds(1.5f);
        Assert.False(tile.visible);
        // The property has not even been written as 0: a visit of 0.3 s ends before the 0.5 s
        // delay, and the material stays untouched.
        Assert.False(tile.targetMaterial!.Floats.ContainsKey("_Dot"));

        walker.position = tile.transform.position;
        // The delay plus 0.2 s of the 0.4 s dot curve, so the dot is about half shown when the
        // walker leaves.
        Seconds(0.5f + 0.2f);
        float dot = tile.targetMaterial.GetFloat("_Dot");
        Assert.InRange(dot, 0.2f, 0.8f);
        walker.position = Away;
        Frame(2);
        Assert.False(tile.visible);
        // Hiding starts from the value reached, so two frames later the dot is a little lower and
        // has not jumped to 1 first.
        Assert.True(tile.targetMaterial.GetFloat("_Dot") < dot);
        Seconds(0.5f);
        Assert.Equal(0f, tile.targetMaterial.GetFloat("_Dot"), 2);
        // The line follows the dot, and the walker left before its turn came, so its property was
        // never written.
        Assert.False(tile.targetMaterial.Floats.ContainsKey("_Line"));
    }

    [Fact]
    public void Another_collider_leaving_does_not_hide_the_tile_its_last_visitor_stands_on()
    {
        var tile = Tile();
        var first = Walker("first", tile.transform.position);
        // These frames let the first walker be noticed before the second arrives, which makes the
        // second one the tile's last visitor.
        Frame(3);
        var second = Walker("second", tile.transform.position);
        // Long enough for the 0.5 s delay and both 0.4 s curves, 1.3 s together.
        Seconds(1.5f);
        Assert.True(tile.visible);

        first.position = Away;
        Seconds(0.5f);

        Assert.True(tile.visible);
        Assert.Equal(1f, tile.targetMaterial!.GetFloat("_Line"));
        second.position = Away;
        Seconds(1f);
        Assert.False(tile.visible);
        Assert.Equal(0f, tile.targetMaterial.GetFloat("_Line"), 2);
    }

    /// <summary>
    /// The object is inactive while the curve is assigned, so the marker starts its fade with that
    /// curve. The fade argument is the time in seconds that alpha takes from 0 to 1.
    /// </summary>
    PlayerTileConnector Marker(Vector3 at, float fade = 1f)
    {
        var go = new GameObject("Marker");
        go.transform.position = at;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        go.SetActive(false);
        var marker = go.AddComponent<PlayerTileConnector>();
        marker._alphaCurve = AnimationCurve.Linear(0, 0, fade, 1);
        go.SetActive(true);
        return marker;
    }

    /// <summary>
    /// With the cat 1.5 above the floor the marker goes to the cat's height, 0.2 + 1.5 = 1.7. At
    /// 0.5 above, it goes to the floor's 0.2. Its own starting height of 0.9 is replaced in both
    /// cases, while x and z stay.
    /// </summary>
    [Theory]
    // the cat's height over a floor grid at 0.2, the marker's height
    [InlineData(1.5f, 1.7f)]
    [InlineData(0.5f, 0.2f)]
    public void A_path_marker_sits_on_the_floor_grid_unless_the_cat_stands_more_than_one_above_it(float catAbove, float markerY)
    {
        var floor = new GameObject("Floor Grid");
        floor.transform.position = new Vector3(0, 0.2f, 0);
        floor.AddComponent<MeshRenderer>().mesh = Mesh.Primitive(PrimitiveType.Plane);
        var upper = new GameObject("Upper Level").AddComponent<LevelManager>();
        upper.floorGrid = floor;
        Frame();
        Assert.Equal(0.2f, upper.GetFloorHeight(), 3);
        cat.transform.position = new Vector3(0, 0.2f + catAbove, 0);

        var marker = Marker(new Vector3(1, 0.9f, 2));
        Frame();

        AssertNear(new Vector3(1, markerY, 2), marker.transform.position);
    }

    [Fact]
    public void A_marker_fade_stops_counting_when_it_is_cut_short_or_its_marker_goes()
    {
        var cut = Marker(new Vector3(1, 0, 0));
        var gone = Marker(new Vector3(2, 0, 0));
        Frame(10);
        // Ten frames into a one-second fade, both markers are still being counted.
        Assert.Equal(2, PlayerTileConnector.animating);

        EngineObject.Destroy(gone.gameObject);
        cut.HideToDestroy();
        Frame();
        // The destroyed marker has left the count. The other one is now fading out and is counted
        // once, not a second time for its interrupted fade-in.
        Assert.Equal(1, PlayerTileConnector.animating);
        // An engine object converts to false once it is destroyed, so this waits for the marker
        // itself to go.
        Assert.True(Until(() => !cut, 2f));
        Frame();

        Assert.False(PlayerTileConnector.AnyAnimating);
        Assert.Empty(PlayerTileConnector.activeIndicators);
    }

    [Fact]
    public void Every_started_marker_fades_out_and_goes_when_the_exit_asks()
    {
        var markers = new[] { Marker(new Vector3(1, 0, 0), 0.2f), Marker(new Vector3(2, 0, 0), 0.2f) };
        Seconds(0.3f);
        Assert.All(markers, m => Assert.Equal(1f, m.GetComponent<MeshRenderer>()!.material!.GetFloat("_Alpha"), 2));

        PlayerTileConnector.DestroyIndicatorsPretty();
        // Read without stepping a frame: the fade-outs are counted as soon as they are requested,
        // so code waiting on AnyAnimating does not slip through too early.
        Assert.True(PlayerTileConnector.AnyAnimating);
        Seconds(0.3f);

        Assert.All(markers, m => Assert.False(m));
        Assert.False(PlayerTileConnector.AnyAnimating);
    }

    /// <summary>Moves a platform during the next frame's updates, as its own mover would.</summary>
    static void MoveInNextUpdate(Transform platform, Vector3 by, Quaternion to)
    {
        static System.Collections.IEnumerator Move(Transform t, Vector3 by, Quaternion to)
        {
            // The yield holds the change back until the next frame, so the platform moves inside a
            // frame and the carrier can see the difference it has to pass on.
            yield return null;
            t.position += by;
            t.rotation = to;
        }
        Routines.Run(Move(platform, by, to));
    }

    [Fact]
    public void A_platform_carries_linked_objects_in_its_volume_by_its_own_move_and_turn()
    {
        var platform = Box("Platform", new Vector3(2, 0, 2), trigger: true, size: new Vector3(1, 2, 1));
        var carrier = platform.AddComponent<TriggerMoveOnFrameEnd>();
        var rider = Walker("rider", new Vector3(2, 0.3f, 2));
        rider.gameObject.AddComponent<KineticObjectParentChildLink>();
        // The platform's volume reaches from y = -1 to 1, so this walker is inside it and linked,
        // yet it lies below the platform's own height and is not picked up. The loose walker is
        // above that height but has no link component.
        var below = Walker("below", new Vector3(2, -0.6f, 2));
        below.gameObject.AddComponent<KineticObjectParentChildLink>();
        var loose = Walker("loose", new Vector3(2, 0.2f, 2));
        Frame(3);
        Assert.Equal([rider], carrier.movables);

        MoveInNextUpdate(platform.transform, new Vector3(1, 0, 0), Quat.Euler(0, 90, 0));
        Frame();

        // The rider stands on the platform's turning axis, so the quarter turn changes its heading
        // and only the move changes its position.
        AssertNear(new Vector3(3, 0.3f, 2), rider.position);
        Assert.Equal(90f, Quat.ToEuler(rider.rotation).Y, 1);
        AssertNear(new Vector3(2, -0.6f, 2), below.position);
        AssertNear(new Vector3(2, 0.2f, 2), loose.position);
    }

    [Fact]
    public void The_cat_on_a_platform_takes_its_highlight_along_until_it_steps_off()
    {
        var platform = Box("Platform", new Vector3(0, 0, 0), trigger: true, size: new Vector3(1, 2, 1));
        var carrier = platform.AddComponent<TriggerMoveOnFrameEnd>();
        Frame(3);
        Assert.True(carrier.playerOnTop);
        // The highlight component is added to the platform when the cat gets on and removed again
        // when it steps off.
        Assert.NotNull(platform.GetComponent<UpdatePlayerHighlight>());

        MoveInNextUpdate(platform.transform, new Vector3(0, 0, 1), Quaternion.Identity);
        Frame(2);
        AssertNear(new Vector3(0, 0, 1), cat.transform.position);
        AssertNear(new Vector3(0, 0.05f, 1), cat.playerGridHighlight!.transform.position);

        cat.transform.position = new Vector3(3, 0, 3);
        Frame(3);
        Assert.False(carrier.playerOnTop);
        Assert.Null(platform.GetComponent<UpdatePlayerHighlight>());
    }

    [Fact]
    public void A_blocker_enabled_before_its_level_manager_registers_two_frames_later()
    {
        // The fixture's level manager has to go first, so that the blocker is enabled with none to
        // register with.
        EngineObject.Destroy(level.gameObject);
        Frame();
        var blocker = new GameObject("Blocker");
        blocker.SetActive(false);
        blocker.transform.SetPositionAndRotation(new Vector3(3, 0, 0), Quat.Euler(0, 90, 0));
        var block = blocker.AddComponent<BlockGridWhileActive>();
        block.useLocalPosition = true;
        // The position is local: one unit forward from (3, 0, 0), with the blocker turned 90
        // degrees, is the cell (4, 0, 0).
        block.positions = [new Vector3(0, 0, 1)];
        blocker.SetActive(true);
        var later = new GameObject("Level").AddComponent<LevelManager>();
        later.levelSize = new Vector2Int(11, 11);
        // One entry for each cell of the 11 × 11 level, all valid, so a blocked cell can come only
        // from the blocker.
        later.tileListValidity = Enumerable.Repeat(true, 121).ToArray();
        Assert.True(later.ValidTile(new Vector3(4, 0, 0)));

        Frame(2);
        Assert.False(later.ValidTile(new Vector3(4, 0, 0)));

        blocker.SetActive(false);
        // No frame is stepped in between: disabling the blocker frees its cell at once, although
        // registering took two frames.
        Assert.True(later.ValidTile(new Vector3(4, 0, 0)));
    }

    [Fact]
    public void Registered_valid_transforms_make_their_cells_valid_over_the_baked_grid()
    {
        level.SetValidaty(new Vector3(2, 0, 3), false);
        var marker = new GameObject("Lift Top");
        marker.transform.position = new Vector3(2, 0, 3);
        var register = new GameObject("Validator").AddComponent<RegisterValidTileForTransforms>();
        register.validTransforms = [marker.transform];
        // Adding the component changes nothing yet; the cell becomes valid during the following
        // frame.
        Assert.False(level.ValidTile(new Vector3(2, 0, 3)));

        Frame();

        Assert.True(level.ValidTile(new Vector3(2, 0, 3)));
    }

    [Fact]
    public void A_falling_trap_tilts_pulls_the_cat_onto_it_and_drops_with_it()
    {
        var trap = Trap(new Vector3(0, 0, 1)).gameObject;
        var body = trap.GetComponent<Rigidbody>()!;

        // The trap's volume is 0.9 deep around z = 1 and starts at 0.55, so the cat stands just
        // inside its edge and has to be pulled to the middle.
        cat.transform.position = new Vector3(0, 0, 0.6f);
        Seconds(0.3f);
        AssertNear(new Vector3(0, 0, 1), cat.transform.position, 0.05f);
        Assert.InRange(Quat.Angle(Quaternion.Identity, trap.transform.rotation), 29f, 31f);
        // Both bodies were kinematic before. The trap releases its own and the cat's, and from
        // then on physics drops them.
        Assert.False(body.isKinematic);
        Assert.False(cat.GetComponent<Rigidbody>()!.isKinematic);

        Seconds(0.5f);
        Assert.True(trap.transform.position.Y < -0.5f);
        Assert.True(cat.transform.position.Y < -0.5f);
    }

    /// <summary>
    /// The body starts kinematic and without gravity so that the piece hangs in place until the cat
    /// sets it off. It then tilts 30 degrees about x.
    /// </summary>
    FallingGridTrap Trap(Vector3 at)
    {
        var go = Box("Trap", at, trigger: true, size: new Vector3(0.9f, 0.3f, 0.9f));
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var trap = go.AddComponent<FallingGridTrap>();
        trap.tiltAxis = new Vector3(1, 0, 0);
        trap.targetAngle = 30;
        Frame();
        return trap;
    }

    Rigidbody CatBody => cat.GetComponent<Rigidbody>()!;

    [Fact]
    public void A_falling_trap_stops_a_walk_across_it_where_it_is_and_the_turn_still_ends_so_a_rewind_stands_the_cat_back()
    {
        Trap(new Vector3(0, 0, 1));
        PlayCard();
        cat.SetMovementCurve([Vector3.Zero, new(0, 0, 1), new(0, 0, 2), new(0, 0, 3)], cat.onPlayerTurnAction);

        Seconds(0.8f);
        Assert.False(cat.moving);
        // The path runs on to z = 3, but the cat is caught over the trap at z = 1 and its walk is
        // given up there.
        Assert.InRange(cat.transform.position.Z, 0.9f, 1.1f);
        Assert.True(cat.transform.position.Y < -0.2f);
        Assert.False(CatBody.isKinematic);
        // The interrupted walk must still raise its completion; without it the turn would not end
        // and no rewind would be offered.
        Assert.True(Until(() => RewindStack.rewindAvailable, 3f));

        Rewind();
        AssertNear(Vector3.Zero, cat.transform.position, 0.01f);
        Assert.True(CatBody.isKinematic);
        Assert.False(CatBody.useGravity);
        // One more second shows that the cat stays put and does not start falling again after the
        // rewind.
        Seconds(1f);
        AssertNear(Vector3.Zero, cat.transform.position, 0.01f);
        Assert.False(core.Hand.Locked);
    }

    /// <summary>
    /// Each text doubles as a case label in the switch below, which has no default branch, so a new
    /// entry needs its own case there.
    /// </summary>
    public static TheoryData<string> TrapIgnores => new() { "a rewind runs", "the cat is dead", "the trap has fallen" };

    [Theory, MemberData(nameof(TrapIgnores))]
    public void A_trap_pulls_only_a_live_cat_outside_a_rewind_and_only_once(string when)
    {
        var trap = Trap(new Vector3(0, 0, 1));
        var stand = new Vector3(0, 0, 1);
        switch (when)
        {
            case "a rewind runs":
                PlayCard();
                // An undo of 600 frames keeps the rewind running for longer than this test steps,
                // so the trap meets the cat in the middle of it.
                Fixture.Actor<UndoOwner>("slow", o => o.undoFrames = 600).Change("x", 1);
                core.Rewind.EndGroup();
                // Set by hand, because no turn is played here that would raise it.
                RewindStack.rewindAvailable = true;
                core.Rewind.ExecuteStack();
                Frame();
                Assert.True(core.Rewind.RewindInProgress);
                break;
            case "the cat is dead":
                cat.Dying = true;
                break;
            case "the trap has fallen":
                // the cat set it off, and a rewind put the cat back on its feet at the start
                cat.transform.position = new Vector3(0, 0, 0.6f);
                Seconds(0.5f);
                Assert.False(CatBody.isKinematic);
                // Puts the body into the state that a rewind leaves behind: at rest, kinematic and
                // without gravity. A later pull would show up as a change to it.
                CatBody.velocity = Vector3.Zero;
                CatBody.isKinematic = true;
                CatBody.useGravity = false;
                stand = Vector3.Zero;
                break;
        }

        // the piece (still falling, in the last case) comes past the standing cat
        cat.transform.position = stand;
        Frame(2);
        // In the first two cases the trap already hangs here. In the last one this lifts the
        // falling piece to the cat, which has had two frames to settle at its place.
        trap.transform.position = stand;
        Seconds(0.6f);

        AssertNear(stand, cat.transform.position, 0.01f);
        Assert.True(CatBody.isKinematic);
        Assert.False(CatBody.useGravity);
    }

    [Fact]
    public void A_cat_that_fell_with_a_trap_stands_again_once_a_level_spawns_it()
    {
        Trap(new Vector3(0, 0, 1));
        cat.transform.position = new Vector3(0, 0, 0.6f);
        Seconds(1f);
        Assert.True(cat.transform.position.Y < -1f);
        var spawn = new GameObject("Spawn");
        spawn.transform.position = new Vector3(3, 0, -2);
        var point = spawn.AddComponent<PlayerSpawnPoint>();

        point.SpawnPlayer(cat.transform, true);
        // A second of waiting shows that the fall is really over: a body left free or still
        // carrying its speed would have moved away from the spawn point by then.
        Seconds(1f);

        AssertNear(new Vector3(3, 0, -2), cat.transform.position);
        Assert.True(CatBody.isKinematic);
        Assert.False(CatBody.useGravity);
        Assert.Equal(Vector3.Zero, CatBody.velocity);
    }
}
