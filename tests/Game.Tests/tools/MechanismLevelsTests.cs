/*
 * Plays levels of moving machinery and compares text snapshots around plays and rewinds. State
 * takes the session's key, puts its object parts into a fixed order and adds Mechanisms, which
 * reads belts, movers, lifters, switches and spawners from the scene. One test rewinds growing
 * prefixes of the stored solution, one plays, rewinds and replays each step, and one rewinds a
 * seeded random run. Mechanism state that Mechanisms does not print, and the key does not hold,
 * can change without failing a test.
 */
using System.Text;
using Corvella.GamePlay.ConveyerBelts;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The levels of belts, carts, spawners, movers, lifters and switches: every play rewinds exactly and replays as it went.</summary>
public class MechanismLevelsTests : GameTest
{
    public static TheoryData<int> MechanismLevels => new() { 17, 18, 19, 20, 21, 22 };

    /// <summary>What the checker's state leaves out: each mechanism's indices and flags, loads, the grid and the busy count.</summary>
    static string Mechanisms()
    {
        var sb = new StringBuilder();
        // Inactive boxes are included because a rewind must also restore whether a box is switched
        // on. The count is of the grids still present in the box's list.
        foreach (var b in EngineObject.FindObjectsByType<ConveyerBoxBehaviour>(FindObjectsInactive.Include).OrderBy(b => b.GetInstanceID()))
            sb.Append($"box {b.currentIndex} {b.nextWaypoint} {b.gameObject.activeSelf} {b.moveGrids.Count(m => m)}; ");
        foreach (var m in EngineObject.FindObjectsByType<EnemyWaypointPingPong>().OrderBy(m => m.GetInstanceID()))
            sb.Append($"mover {m.currentIndex} {m.direction}; ");
        foreach (var l in EngineObject.FindObjectsByType<LifterBehaviour>())
            sb.Append($"forks {PatrolFixture.Rounded(l.liftTarget!.localPosition)} loaded {l.parentTrigger!.hasParentedObject}; ");
        // Items can share a name, so position along X breaks the tie. The parent's name shows what
        // carries the item, and is empty at the scene root.
        foreach (var i in EngineObject.FindObjectsByType<ConveyerBeltItem>().OrderBy(i => i.name).ThenBy(i => i.transform.position.X))
            sb.Append($"item {i.name} {i.transform.parent?.name}; ");
        foreach (var s in EngineObject.FindObjectsByType<Switch>().OrderBy(s => s.name))
            sb.Append($"switch {s.name} {s.IsOn} {s.enabled}; ");
        foreach (var c in EngineObject.FindObjectsByType<SwitchChain>())
            sb.Append($"chain {c.currentValid} {string.Join("", c.chain.Select(e => e.isOn ? 1 : 0))}; ");
        foreach (var s in EngineObject.FindObjectsByType<ConveyerBoxSpawner>())
            sb.Append($"spawner {s.turnCounter} {s.currentConveyerBelt}; ");
        return sb.Append(SeededPlay.GridAndBusy()).ToString();
    }

    // a load handed back to the scene root comes last among the roots: the parts are compared as a set
    static string State(LevelSession s)
    {
        var key = s.StateKey();
        // Finds the place just after the second bar. What stands before it is compared in order
        // and the rest is sorted: a|b|z;c becomes a|b|c;z.
        int parts = key.IndexOf('|', key.IndexOf('|') + 1) + 1;
        return key[..parts] + string.Join(";", key[parts..].Split(';').Order(StringComparer.Ordinal)) + " || " + Mechanisms();
    }

    static List<CardPlay> Solution() =>
        Corvella.CardSystem.CardManager.Instance!.presetStack!.solutions[0].solution.Select(CardPlay.From).ToList();

    [Theory, MemberData(nameof(MechanismLevels))]
    public void Every_prefix_of_the_stored_solution_rewinds_to_the_start(int level)
    {
        var s = LevelSession.Open(level);
        SeededPlay.EveryPrefixRewindsToTheStart(s, Solution(), State);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Theory, MemberData(nameof(MechanismLevels))]
    public void A_rewound_play_replays_to_the_state_the_first_play_gave(int level)
    {
        var s = LevelSession.Open(level);
        var solution = Solution();
        // Stops before the last play, which reaches the exit and is made after the loop.
        for (int k = 0; k < solution.Count - 1; k++)
        {
            var before = State(s);
            Assert.Equal(PlayOutcome.Continues, s.Play(solution[k]));
            var after = State(s);
            Assert.True(s.Rewind());
            Assert.Equal(before, State(s));
            // The replay is left standing, so each round starts one play further along the
            // solution.
            Assert.Equal(PlayOutcome.Continues, s.Play(solution[k]));
            Assert.Equal(after, State(s));
        }
        Assert.Equal(PlayOutcome.Exit, s.Play(solution[^1]));
    }

    [Theory, MemberData(nameof(MechanismLevels))]
    public void A_seeded_random_play_rewinds_to_the_start(int level)
    {
        // Seeded before the level opens, so that draws made through RandomRange while it loads
        // repeat from run to run.
        RandomRange.InitState(level);
        var s = LevelSession.Open(level);
        var start = State(s);
        var path = SeededPlay.Run(s, new Random(level), 5);
        // A run that reached the exit returns null and has no path to rewind.
        if (path is null) return;
        int played = path.Count;
        // The path holds only accepted plays that still stand, since one that killed the cat was
        // left out, so one rewind per entry leads back to the start.
        for (int i = 0; i < played; i++) Assert.True(s.Rewind(), $"rewind {i + 1} of {played}");
        Assert.Equal(start, State(s));
    }
}
