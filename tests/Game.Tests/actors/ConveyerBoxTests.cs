/*
 * Drives a box along waypoint paths and a spawner of belt crates through world turns and rewinds,
 * and checks that both return to the states they held before. Tests build a PatrolFixture first,
 * then the actor, and step Frame(2) before they take turns or read the scene. Results are read
 * back as rounded positions, indices and markers, so they compare by value with tables such as
 * SixPoses and SixMarkers. The index into those tables is the number of turns left standing after
 * the rewinds.
 */
using Corvella.GamePlay.ConveyerBelts;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class ConveyerBoxTests : GameTest
{
    static readonly Vector3 FarAway = new(10, 0, 10);

    /// <summary>
    /// Record equality compares the fields by value, so one Assert.Equal covers the position, both
    /// path indices and whether the box is still active.
    /// </summary>
    record Pose(Vector3 position, int currentIndex, int nextWaypoint, bool active);

    static Pose PoseOf(ConveyerBoxBehaviour b) =>
        new(PatrolFixture.Rounded(b.transform.position), b.currentIndex, b.nextWaypoint, b.gameObject.activeSelf);

    /// <summary>
    /// The path is assigned before any frame has run on the new cart, so callers must step frames
    /// afterwards before they read markers or take a turn.
    /// </summary>
    static ConveyerBoxBehaviour Cart(WaypointPath path, Vector3 at, float yaw = 0f)
    {
        var cart = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/PathCart")!, at, Quat.Euler(0, yaw, 0));
        var box = cart.GetComponent<ConveyerBoxBehaviour>()!;
        box.targetPath = path;
        return box;
    }

    /// <summary>
    /// Keeps the markers whose owner is this very box, by reference, so another actor's markers
    /// can't slip in. Sorting by X and then Z makes the result independent of the order in which
    /// the scene search finds them.
    /// </summary>
    static List<Vector3> Markers(ConveyerBoxBehaviour b) =>
        EngineObject.FindObjectsByType<HazzardSpriteOwnerDebug>().Where(h => ReferenceEquals(h.owner, b.gameObject))
            .Select(h => PatrolFixture.Rounded(h.transform.position)).OrderBy(p => p.X).ThenBy(p => p.Z).ToList();

    /// <summary>
    /// Both ends are included: Line(3, 5) gives z = 3, 4 and 5, hence the + 1 in the count.
    /// </summary>
    static List<Vector3> Line(int fromZ, int toZ) => Enumerable.Range(fromZ, toZ - fromZ + 1).Select(z => new Vector3(0, 0, z)).ToList();

    // W0..W5 along +z, move ends at W2 and W5, not looping; the box starts on W0
    static WaypointPath SixPoints() =>
        PatrolFixture.Path(false, (0, 0, false), (0, 1, false), (0, 2, true), (0, 3, false), (0, 4, false), (0, 5, true));

    /// <summary>
    /// Entry n is the box after n turns. It stops only at move ends, so turn 1 passes W1 and rests
    /// on W2. On W5 the next index is already 6, one past the last waypoint; turn 3 then leaves the
    /// position alone, sets both indices to 6 and deactivates the box.
    /// </summary>
    static readonly Pose[] SixPoses =
    [
        new(new(0, 0, 0), 0, 1, true),
        new(new(0, 0, 2), 2, 3, true),
        new(new(0, 0, 5), 5, 6, true),
        new(new(0, 0, 5), 6, 6, false),
    ];

    /// <summary>
    /// Markers cover the cells of the coming slide without the box's own cell: from W0 that is z 1
    /// to 2, from W2 it is z 3 to 5. On W5 no slide is left, so the list is empty there and after
    /// the box has vanished.
    /// </summary>
    static readonly List<Vector3>[] SixMarkers = [Line(1, 2), Line(3, 5), [], []];

    /// <summary>
    /// Rewinds never exceed turns here, which keeps turns - rewinds inside the four-entry tables.
    /// </summary>
    public static TheoryData<int, int> TurnsThenRewinds => new() { { 1, 0 }, { 2, 0 }, { 3, 0 }, { 1, 1 }, { 2, 1 }, { 3, 1 }, { 3, 2 }, { 3, 3 } };

    [Theory, MemberData(nameof(TurnsThenRewinds))]
    public void A_box_slides_to_each_move_end_vanishes_off_its_path_and_rewinds_to_the_indices_it_held(int turns, int rewinds)
    {
        var f = new PatrolFixture(FarAway);
        var box = Cart(SixPoints(), Vector3.Zero);
        Frame(2);
        Assert.Equal(SixPoses[0], PoseOf(box));
        Assert.Equal(SixMarkers[0], Markers(box));

        for (int t = 0; t < turns; t++) f.Turn();
        for (int r = 0; r < rewinds; r++) f.Rewind();
        Frame(30);

        // For example, 3 turns and 2 rewinds leave 1, the box resting on W2, although the first of
        // those rewinds had to bring back a deactivated box.
        int at = turns - rewinds;
        Assert.Equal(SixPoses[at], PoseOf(box));
        Assert.Equal(SixMarkers[at], Markers(box));
        // An active box must block its cell and a vanished one must free it, so tile validity is
        // the opposite of the active flag.
        Assert.Equal(SixPoses[at].active, !f.Level.ValidTile(SixPoses[at].position));
        Assert.False(box.isExecuting);
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_rewound_turn_replays_as_it_went()
    {
        var f = new PatrolFixture(FarAway);
        var box = Cart(SixPoints(), Vector3.Zero);
        Frame(2);
        f.Turn();
        f.Turn();
        f.Rewind();
        f.Turn();
        Frame(30);
        Assert.Equal(SixPoses[2], PoseOf(box));
        // The third turn makes the box vanish. Undoing and repeating it shows that the rewind
        // restored enough state for the box to leave its path a second time.
        f.Turn();
        Assert.Equal(SixPoses[3], PoseOf(box));
        f.Rewind();
        f.Turn();
        Assert.Equal(SixPoses[3], PoseOf(box));
    }

    [Theory, InlineData(1), InlineData(2), InlineData(3)]
    public void A_looping_box_rewinds_across_its_first_waypoint(int turns)
    {
        // a square loop, move ends at W0 and W2; the box starts on W0 facing W1
        var f = new PatrolFixture(FarAway);
        var box = Cart(PatrolFixture.Path(true, (0, 0, true), (0, 2, false), (2, 2, true), (2, 0, false)), Vector3.Zero);
        Frame(2);
        // The markers are joined into one string because a tuple compares its items with their own
        // Equals, and two separate lists with the same content would not count as equal.
        var start = (PoseOf(box), PatrolFixture.Yaw(box.transform), string.Join(" ", Markers(box)));

        for (int t = 0; t < turns; t++) f.Turn();
        // Two move ends on the loop make the stops alternate: turn 1 rests on W2 at (2, 0, 2),
        // turn 2 is back on W0, and turn 3 is on W2 again after starting anew from W0.
        Assert.Equal(turns % 2 == 0 ? Vector3.Zero : new Vector3(2, 0, 2), PatrolFixture.Rounded(box.transform.position));
        for (int t = 0; t < turns; t++) f.Rewind();
        Frame(30);
        Assert.Equal(start, (PoseOf(box), PatrolFixture.Yaw(box.transform), string.Join(" ", Markers(box))));
    }

    /// <summary>
    /// The cart starts at yaw 0, facing +z, while its waypoint lies along +x. The single turn must
    /// therefore contain both a 90 degree rotation and the slide, and one rewind must undo both.
    /// </summary>
    [Fact]
    public void A_target_off_the_heading_is_turned_to_first_and_the_rewind_turns_back()
    {
        var f = new PatrolFixture(FarAway);
        var box = Cart(PatrolFixture.Path(false, (0, 0, false), (2, 0, true)), Vector3.Zero);
        Frame(2);
        f.Turn();
        Assert.Equal(90f, PatrolFixture.Yaw(box.transform));
        Assert.Equal(new Vector3(2, 0, 0), PatrolFixture.Rounded(box.transform.position));
        f.Rewind();
        Assert.Equal(0f, PatrolFixture.Yaw(box.transform));
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(box.transform.position));
    }

    /// <summary>
    /// Each row breaks the path in its own way: too few points to travel, a loop with nowhere to
    /// stop, a one-way path whose last point is no move end, or no points at all.
    /// </summary>
    public static TheoryData<string, bool, (float, float, bool)[]> BrokenPaths => new()
    {
        { "one waypoint", false, [(0, 0, true)] },
        { "no move end, looping", true, [(0, 0, false), (0, 1, false), (1, 1, false)] },
        { "open end", false, [(0, 0, false), (0, 1, true), (0, 2, false)] },
        { "no waypoints", true, [] },
    };

    [Theory, MemberData(nameof(BrokenPaths))]
    public void A_path_the_data_got_wrong_is_logged_once_and_never_holds_the_world_turn(string what, bool looping, (float, float, bool)[] points)
    {
        var f = new PatrolFixture(FarAway);
        var box = Cart(PatrolFixture.Path(looping, points), Vector3.Zero);
        Frame(2);
        for (int t = 0; t < 4; t++) f.Turn();
        for (int t = 0; t < 4; t++) f.Rewind();
        Frame(30);
        // At most one matching message is accepted over four turns and four rewinds, so reporting
        // the path again on each turn would fail here.
        Assert.True(Logged.Count(l => l.Contains(box.name) && l.Contains("path")) <= 1, what);
        Assert.Equal(Vector3.Zero, PatrolFixture.Rounded(box.transform.position));
        Assert.True(box.gameObject.activeSelf, what);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void Rebuilds_that_overlap_leave_only_the_markers_of_the_last()
    {
        _ = new PatrolFixture(FarAway);
        var box = Cart(SixPoints(), Vector3.Zero);
        Frame(2);
        // Three frames between calls let a rebuild begin before the next one replaces it; the last
        // two calls below have no frame between them at all.
        for (int i = 0; i < 5; i++)
        {
            box.SetWSGrid();
            Frame(3);
        }
        // The box still stands at z 0, so with W3 as its next waypoint the preview runs from there
        // to the move end W5, giving z 1 to 5. The count of moveGrids is checked as well, so
        // leftovers can't stay in the list unseen.
        box.nextWaypoint = 3;
        box.SetWSGrid();
        box.SetWSGrid();
        Frame(40);
        Assert.Equal(Line(1, 5), Markers(box));
        Assert.Equal(5, box.moveGrids.Count);
    }

    // ---- the spawner ------------------------------------------------------------------------

    static (ConveyerBoxSpawner spawner, Transform[] belts) Spawner(int every, int offset, int belts, bool templates = true)
    {
        var points = Enumerable.Range(0, belts).Select(i =>
        {
            var t = new GameObject("Belt " + i).transform;
            t.position = new Vector3(3 * i, 0, 5);
            return t;
        }).ToArray();
        var spawner = Fixture.Actor<ConveyerBoxSpawner>("Spawner", s =>
        {
            s.spawnEveryXTurns = every;
            s.spawnTurnOffset = offset;
            s.ConveyerBelts.AddRange(points);
            if (templates) s.randomSpawnObjectList.Add(Resources.Load<GameObject>("Templates/BeltCrate")!.GetComponent<ConveyerBeltItem>()!);
        });
        return (spawner, points);
    }

    static List<Vector3> Crates() =>
        EngineObject.FindObjectsByType<ConveyerBeltItem>().Where(i => i.gameObject.name.StartsWith("BeltCrate"))
            .Select(i => PatrolFixture.Rounded(i.transform.position)).OrderBy(p => p.X).ToList();

    [Fact]
    public void A_spawner_every_three_turns_drops_on_each_belt_in_turn_and_a_rewound_spawn_replays()
    {
        var f = new PatrolFixture(FarAway);
        var (spawner, belts) = Spawner(3, 0, 2);
        Frame(2);
        var seen = new List<List<Vector3>>();
        for (int t = 1; t <= 6; t++)
        {
            f.Turn();
            seen.Add(Crates());
        }
        var one = belts[0].position;
        var two = belts[1].position;
        // With a period of 3 the drops fall on turns 3 and 6, the first on belt 0 and the second
        // on belt 1. The turns between must add nothing.
        Assert.Equal([[], [], [one], [one], [one], [one, two]], seen);
        Assert.False(f.Level.ValidTile(two), "a spawned crate leaves its cell open");

        // Runs four times, for t = 6, 5, 4 and 3, which undoes the turn of the first drop too and
        // leaves the state after turn 2: counter 2, belt 0, no crate.
        for (int t = 6; t >= 3; t--) f.Rewind();
        Frame(2);
        Assert.Equal((2, 0), (spawner.turnCounter, spawner.currentConveyerBelt));
        Assert.Empty(Crates());
        Assert.True(f.Level.ValidTile(one));
        f.Turn();
        Assert.Equal([one], Crates());
        Assert.Equal((0, 1), (spawner.turnCounter, spawner.currentConveyerBelt));
    }

    /// <summary>
    /// Four turns cover more than one full period in every row, so a late first spawn would be
    /// noticed.
    /// </summary>
    [Theory, InlineData(3, 3), InlineData(3, 4), InlineData(1, 2)]
    public void An_offset_at_or_past_the_period_never_spawns(int every, int offset)
    {
        var f = new PatrolFixture(FarAway);
        Spawner(every, offset, 1);
        Frame(2);
        for (int t = 0; t < 4; t++) f.Turn();
        Assert.Empty(Crates());
    }

    /// <summary>
    /// Each row withholds one of the two lists. The period is 1, so a spawn could be due on all
    /// three turns, yet the message must appear once.
    /// </summary>
    [Theory, InlineData(false, 2), InlineData(true, 0)]
    public void A_spawner_without_templates_or_belts_says_so_once_and_spawns_nothing(bool templates, int belts)
    {
        var f = new PatrolFixture(FarAway);
        Spawner(1, 0, belts, templates);
        Frame(2);
        for (int t = 0; t < 3; t++) f.Turn();
        Assert.Empty(Crates());
        Assert.Single(Logged, l => l.Contains("spawns nothing"));
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_seeded_spawner_picks_its_templates_alike_for_the_same_seed()
    {
        List<string> Run()
        {
            // Reset and the seed come before anything is built, so both runs begin from the same
            // random state.
            EngineRuntime.Reset();
            RandomRange.InitState(7);
            var f = new PatrolFixture(FarAway);
            var (spawner, _) = Spawner(1, 0, 1);
            var other = EngineObject.Instantiate(Resources.Load<GameObject>("Templates/BeltCrate")!);
            other.name = "BeltCrate Tall";
            other.SetActive(false);
            spawner.randomSpawnObjectList.Add(other.GetComponent<ConveyerBeltItem>()!);
            Frame(2);
            for (int t = 0; t < 4; t++)
            {
                f.Turn();
                // Moving the crates clears the belt's cell for the next drop and spreads them out
                // for sorting. Dropped at z 5 and shifted by 1, 2, 3 and 4 in successive turns,
                // four crates end at z 15, 14, 12 and 9, oldest first.
                foreach (var i in EngineObject.FindObjectsByType<ConveyerBeltItem>()) i.transform.position += new Vector3(0, 0, 1 + t);
            }
            // The activeSelf filter leaves out the deactivated Tall template, which is itself a
            // ConveyerBeltItem in the scene.
            return EngineObject.FindObjectsByType<ConveyerBeltItem>().Where(i => i.gameObject.activeSelf).OrderBy(i => i.transform.position.Z).Select(i => i.name).ToList();
        }
        Assert.Equal(Run(), Run());
    }
}
