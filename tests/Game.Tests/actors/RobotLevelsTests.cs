/*
 * Opens the built robot levels and checks them in two ways: that their robots, paths and grids are
 * wired as the movement needs, and that rewinding every play restores the start. The rewind tests
 * share one pattern: take a text snapshot of the level, play cards through the session, rewind as
 * many times as plays were made, and compare the text again. Plays come from the level's stored
 * solution or from a seeded random choice, so a failing case can be repeated.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The robot levels as built: their robots' set-up, and rewinds that bring every robot back to the start.</summary>
public class RobotLevelsTests : GameTest
{
    public static TheoryData<int> RobotLevels => new() { 11, 12, 13, 14, 15, 16, 23, 24, 25, 26, 27, 28 };

    static IEnumerable<T> All<T>() where T : Component => EngineObject.FindObjectsByType<T>(FindObjectsInactive.Include);

    /// <summary>What the robots are: root poses (not animated bodies), fields, held cells and the busy count.</summary>
    static string Snapshot()
    {
        // a robot an undo destroyed goes at the end of the frame
        Frame();
        static string V(Vector3 v) => $"{MathF.Round(v.X, 2)},{MathF.Round(v.Y, 2)},{MathF.Round(v.Z, 2)}";
        var lines = new List<string>();
        // Sorted by instance id because snapshots are compared as text: the same robots must give
        // their lines in the same order each time.
        foreach (var r in All<EnemyPatrol>().OrderBy(r => r.GetInstanceID()))
            lines.Add($"patrol {V(r.transform.position)} yaw {MathF.Round(r.transform.eulerAngles.Y)} {r.currentIndex}/{r.nextWaypoint} {r.gameObject.activeSelf} {r.zappigPlayer}");
        foreach (var t in All<EnemyTurret>()) lines.Add($"turret {t.turnCounter}");
        foreach (var s in All<RobotPatrolSpawner>()) lines.Add($"spawner {s.turnCounter}");
        foreach (var c in All<GridGraphRobotFollowPlayer>().OrderBy(c => c.GetInstanceID()))
            lines.Add($"chaser {V(c.transform.position)} yaw {MathF.Round(c.transform.eulerAngles.Y)} stun {c.internalStunTurns} moved {c.hasMoved} moving {c.Moving}");
        foreach (var c in All<NavMeshRobotFollowPlayer>().OrderBy(c => c.GetInstanceID()))
            lines.Add($"nav chaser {V(c.transform.position)} yaw {MathF.Round(c.transform.eulerAngles.Y)} stun {c.internalStunTurns} moving {c.Moving}");
        foreach (var b in All<Corvella.AI.EnemyLazerBotStatic>())
            lines.Add($"laser robot {b.isStunned} {b.stunnedTurns} on {string.Join(",", b.lazers.Select(l => l.gameObject.activeSelf))}");
        foreach (var t in All<Corvella.GamePlay.EventWorldTurnBehaviour>()) lines.Add($"counter {t.currentTurn}");
        var level = LevelManager.Instance!;
        // The held cells are sorted as text, so two snapshots differ only when the cells do, not
        // when the level lists them in another order.
        lines.Add("held " + string.Join(" ", level.GetInvalidPositions().Select(p => $"{p.x},{p.z}").Order()));
        // The busy count is part of the state, so a world turn or rewind that leaves an object
        // marked as updating fails the comparison even if every robot stands in its place.
        lines.Add($"busy {level.WorldTurnObjectsUpdating} {level.LevelUpdating}");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Reads the first stored solution of the level that is open now, so a level must be opened
    /// before this is called.
    /// </summary>
    static List<CardPlay> Solution() =>
        CardManager.Instance!.presetStack!.solutions[0].solution.Select(CardPlay.From).ToList();

    [Theory, MemberData(nameof(RobotLevels))]
    public void Every_robot_is_set_up_to_move_and_every_path_keeps_its_invariants(int level)
    {
        LevelSession.Open(level);
        foreach (var r in All<EnemyPatrol>())
        {
            Assert.True(r.moveSpeed > 0f && r.rotationDuration > 0f, r.name);
            Assert.True(r.robotAnimator.Alive() && r.robotAnimator.body.Alive(), $"{r.name} has no animator with a body");
            Assert.True(r.targetPath.Alive() && r.targetPath.waypoints.Count > 1, $"{r.name} has no path");
            var w = r.targetPath.waypoints;
            Assert.Contains(w, p => p.isMoveEndNode);
            // A looping path may end on a plain node because it goes on to its first one, whereas
            // a one-way path has nothing after its last node and must stop there.
            Assert.True(r.targetPath.looping || w[^1].isMoveEndNode, $"{r.name}: a one-way path ends on a move end");
            // The robot must stand exactly on the waypoint that its offset names, not merely near
            // it.
            Assert.Equal(r.transform.position, w[r.actionListOffset].postion);
        }
        foreach (var t in All<EnemyTurret>()) Assert.True(t.firePerTurn > 0 && t.bulletPrefab.Alive(), t.name);
        var chasers = All<GridGraphRobotFollowPlayer>().ToList();
        foreach (var c in chasers)
        {
            Assert.True(c.movementSpeed > 0f && c.rotationSpeed > 0f && c.maxTravelDistance > 0f, c.name);
            Assert.True(c.robotAnimator.Alive() && c.robotAnimator.body.Alive(), $"{c.name} has no animator with a body");
            Assert.True(c.seeker.Alive(), $"{c.name} has no path requester");
            Assert.NotNull(c.faceMaterial);
        }
        foreach (var c in All<NavMeshRobotFollowPlayer>())
            Assert.True(c.movementSpeed > 0f && c.rotationSpeed > 0f && c.agent.Alive(), c.name);
        if (chasers.Count > 0 || All<NavMeshRobotFollowPlayer>().Any())
        {
            // one flat graph, odd-sized on a whole-number centre, so its nodes sit on the cells
            var graph = Assert.Single(Assert.Single(All<Mindpaw.Engine.Navigation.Pathfinder>()).graphs);
            // A graph 5 wide centred on 0 has its nodes at -2, -1, 0, 1 and 2, on the cells. A
            // width of 4, or a centre of 0.5 with width 5, would put them halfway between cells.
            Assert.True(graph.width % 2 == 1 && graph.depth % 2 == 1 && graph.nodeSize == 1f, graph.name);
            Assert.Equal(graph.center, Vec.Round(graph.center));
            foreach (var c in chasers) Assert.True(graph.CellAt(c.transform.position).walkable, $"{c.name} starts on a blocked node");
        }
        foreach (var b in All<Corvella.AI.EnemyLazerBotStatic>()) Assert.NotEmpty(b.lazers);
        foreach (var s in All<RobotPatrolSpawner>())
        {
            Assert.True(s.spawnEveryXTurns > 0 && s.targetPath.Alive(), s.name);
            // OrNull turns a missing engine object into a real null, which the ?. after it can
            // test, so an unset prefab fails the assertion instead of throwing.
            Assert.NotNull(s.enemyPrefab.OrNull()?.GetComponent<EnemyPatrol>());
        }
        Assert.DoesNotContain(Logged, l => l.Contains("ends the drives"));
    }

    [Theory, MemberData(nameof(RobotLevels))]
    public void Rewinding_the_first_cards_of_the_solution_brings_every_robot_back_to_the_start(int level)
    {
        var session = LevelSession.Open(level);
        var start = Snapshot();
        var plays = Solution();
        // Tries each shorter start of the solution in one session: four cards give passes of one,
        // two and three plays. The full solution is left out, since every play here must leave the
        // level running. Each pass begins where the last one's rewinds ended, so the comparison
        // also guards the next pass.
        for (int k = 1; k < plays.Count; k++)
        {
            for (int i = 0; i < k; i++) Assert.Equal(PlayOutcome.Continues, session.Play(plays[i]));
            for (int i = 0; i < k; i++) Assert.True(session.Rewind(), $"rewind {i + 1} of {k}");
            Assert.Equal(start, Snapshot());
        }
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// Pairs every robot level with every seed, so the 12 levels with seeds 1 and 2 make 24 cases.
    /// </summary>
    public static TheoryData<int, int> LevelsBySeed(int[] seeds)
    {
        var data = new TheoryData<int, int>();
        foreach (int level in RobotLevels)
            foreach (int seed in seeds)
                data.Add(level, seed);
        return data;
    }

    [Theory, MemberData(nameof(LevelsBySeed), new[] { 1, 2 })]
    public void Random_plays_end_every_world_turn_and_rewind_and_a_rewind_of_all_of_them_is_the_start(int level, int seed)
    {
        var session = LevelSession.Open(level);
        var start = Snapshot();
        // Mixes the level into the seed so that levels draw different plays: seed 1 gives 42 on
        // level 11 and 43 on level 12.
        var rng = new Random(seed * 31 + level);
        int made = 0;
        for (int i = 0; i < 6; i++)
        {
            var options = session.Candidates();
            if (options.Count == 0) break;
            var outcome = session.Play(options[rng.Next(options.Count)]);
            Assert.NotEqual(PlayOutcome.Stuck, outcome);
            // A refused card adds nothing to rewind and so is not counted. Reaching the exit ends
            // the test without a comparison.
            if (outcome == PlayOutcome.Refused) continue;
            if (outcome == PlayOutcome.Exit) return;
            // Counted before the check for a death, because the play that killed the cat must be
            // rewound too.
            made++;
            if (outcome == PlayOutcome.Died) break;
        }
        for (int i = 0; i < made; i++) Assert.True(session.Rewind(), $"rewind {i + 1} of {made}");
        Assert.Equal(start, Snapshot());
    }

    // a zap still flying when a rewind was taken used to start a world turn inside it, whose robot never finished
    [Theory, MemberData(nameof(LevelsBySeed), new[] { 1, 4, 5 })]
    public void Plays_and_rewinds_in_any_order_end_every_world_turn_and_rewind_and_all_rewound_are_the_start(int level, int seed)
    {
        var session = LevelSession.Open(level);
        var start = Snapshot();
        var rng = new Random(seed);
        // The number of plays not yet rewound. It must match the session's own history, or the
        // last loop would rewind too few or too many.
        int depth = 0;
        for (int op = 0; op < 40; op++)
        {
            // With something to take back, one step in three rewinds. A dying cat or six open
            // plays force it, so the depth never goes above six.
            if (depth > 0 && (rng.Next(3) == 0 || depth > 5 || Player.Instance!.Dying))
            {
                Assert.True(session.Rewind(), $"rewind at step {op}");
                depth--;
                continue;
            }
            var options = session.Candidates();
            var outcome = session.Play(options[rng.Next(options.Count)]);
            Assert.NotEqual(PlayOutcome.Stuck, outcome);
            if (outcome == PlayOutcome.Exit)
            {
                // A reloaded level has no plays to take back, so the depth returns to zero and the
                // start is recorded afresh.
                session.Reload();
                depth = 0;
                start = Snapshot();
            }
            else if (outcome != PlayOutcome.Refused) depth++;
        }
        while (depth-- > 0) Assert.True(session.Rewind());
        Assert.Equal(start, Snapshot());
    }

    [Fact]
    public void The_timed_gate_of_the_last_chaser_level_opens_and_shuts_the_chasers_grid_with_its_bars_and_rewinds_with_them()
    {
        var session = LevelSession.Open(28);
        var graph = Assert.Single(Assert.Single(All<Mindpaw.Engine.Navigation.Pathfinder>()).graphs);
        // Several gates may each have a child named Bars, so the parent's name picks the right
        // one. The object is kept because its active flag is read after every play.
        var bars = All<Transform>().Single(t => t.name == "Bars" && t.parent!.name == "Gate g").gameObject;
        var gate = new Vector3(4, 0, 4);
        // Reads the bars and the grid node together, so a gate that changes one without the other
        // fails at that very step.
        string Gate() => $"bars {bars.activeSelf} walkable {graph.CellAt(gate).walkable}";
        var plays = Solution();

        Assert.Equal("bars True walkable False", Gate());
        // its beacon lights while the level's camera sees it
        Assert.True(All<Transform>().Single(t => t.name == "Gate g Beacon").GetChild(0).gameObject.activeSelf);
        Assert.Equal(PlayOutcome.Continues, session.Play(plays[0]));
        Assert.Equal("bars True walkable False", Gate());
        Assert.Equal(PlayOutcome.Continues, session.Play(plays[1]));
        Assert.Equal("bars False walkable True", Gate());
        Assert.Equal(PlayOutcome.Continues, session.Play(plays[2]));
        Assert.Equal("bars True walkable False", Gate());

        Assert.True(session.Rewind());
        Assert.Equal("bars False walkable True", Gate());
        // Two of the three plays are now taken back, which leaves the gate as it was after the
        // first play: shut.
        Assert.True(session.Rewind());
        Assert.Equal("bars True walkable False", Gate());
    }
}
