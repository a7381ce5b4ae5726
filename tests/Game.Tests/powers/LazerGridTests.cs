/*
 * Checks a laser grid whose turn counter decides its lasers, kill volume, hum, decoration and
 * label together. Grid builds one on the level of the shared PatrolFixture, and State gathers all
 * that can be observed into one tuple, so a test compares the whole state at once. Tests either
 * set the counter and call UpdateGrid, or play turns and rewinds through the fixture. Frames are
 * stepped before a state is read, because a change made by a world turn fades in over time.
 */
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

public class LazerGridTests : GameTest
{
    static readonly Color Start = Color.white, Safe = Color.green;
    readonly PatrolFixture f;

    /// <summary>
    /// The fixture has to exist before Grid is called, which uses its level.
    /// </summary>
    public LazerGridTests() => f = new PatrolFixture(new Vector3(10, 0, 10));

    /// <summary>A grid at the origin: lasers, hum, decoration, a numbered label and its kill volume as a child.</summary>
    LazerGrid Grid(int d = 1, int e = 3, int t = 4, int offset = 0)
    {
        var go = new GameObject("Grid");
        // Kept inactive until the fields are set, so the grid wakes with its turn counts, offset
        // and references in place.
        go.SetActive(false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = new Material();
        var hum = go.AddComponent<AudioSource>();
        hum.playOnAwake = false;
        hum.loop = true;
        hum.clip = AudioClip.Create("hum", new ToneShape());
        var volume = new GameObject("Kill");
        volume.transform.SetParent(go.transform, false);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1, 0.4f, 1);
        volume.AddComponent<KillPlayer>().deathType = EDeathType.Lazer;
        var label = new GameObject("Label");
        label.transform.SetParent(go.transform, false);
        label.AddComponent<WorldText>().color = Start;
        var grid = go.AddComponent<LazerGrid>();
        (grid.turnsToDisable, grid.turnsToEnable, grid.totalCycle, grid.turnOffset) = (d, e, t, offset);
        grid.collider = box;
        grid.audioSource = hum;
        grid.UI = label.AddComponent<WorldSpaceUI>();
        grid.safeTextColor = Safe;
        grid.gridRoot = new GameObject("Lines").transform;
        grid.gridRoot.SetParent(go.transform, false);
        grid.backgroundGridRoot = new GameObject("Back").transform;
        grid.backgroundGridRoot.SetParent(go.transform, false);
        go.SetActive(true);
        f.Level.AiManager.ForceCacheEnemiesInLevel();
        return grid;
    }

    /// <summary>
    /// The material value named Off is 1 while the lasers are lit and 0 when they are out, the
    /// reverse of what its name suggests.
    /// </summary>
    static (bool lasers, float off, bool kills, bool hum, bool decor, string label, bool safe) State(LazerGrid g) =>
        (g.affectPlayerGrid, g.lazerRenderer!.material!.GetFloat("Off"), g.collider!.enabled, g.audioSource!.isPlaying,
         g.gridRoot!.gameObject.activeSelf && g.backgroundGridRoot!.gameObject.activeSelf, g.UI!.text!.text, g.UI.text.color == Safe);

    /// <summary>
    /// The grid is out from counter D up to but not including E, and lit otherwise. Below D the
    /// label shows D minus the counter: 2 - 1 = 1. At E it shows T - E + D, so 2, 3, 5 gives 5 - 3
    /// + 2 = 4. At T the counter wraps, so the row shows the label of 0.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string> Counters => new()
    {
        // D, E, T, counter, on, label
        { 1, 3, 4, 0, true, "1" },
        { 1, 3, 4, 1, false, "-" },
        { 1, 3, 4, 2, false, "-" },
        { 1, 3, 4, 3, true, "2" },
        { 1, 3, 4, 4, true, "1" },
        { 2, 3, 5, 1, true, "1" },
        { 2, 3, 5, 3, true, "4" },
        { 2, 3, 5, 4, true, "1" },
        { 2, 3, 5, 5, true, "2" },
    };

    [Theory, MemberData(nameof(Counters))]
    public void Each_counter_value_sets_the_whole_state_whatever_came_before(int d, int e, int t, int c, bool on, string label)
    {
        var grid = Grid(d, e, t);
        Frame(40);
        // Puts the grid through each counter of the cycle first, so the final state can depend
        // only on c and not on what was lit before.
        for (int prior = 0; prior <= t; prior++)
        {
            grid.turnCounter = prior;
            grid.UpdateGrid(true);
            Frame(2);
            grid.turnCounter = c;
            grid.UpdateGrid(true);
            Frame(2);
            // Off must be exactly 0 or 1 after two frames, so UpdateGrid(true) applies the state
            // without the slow fade of a world turn.
            Assert.Equal((on, on ? 1f : 0f, on, on, on, label, !on), State(grid));
            Assert.Equal(c == t ? 0 : c, grid.turnCounter);
        }
    }

    /// <summary>
    /// An offset of 5 lies beyond the cycle of 4. The turn still raises the counter to 6, but it
    /// does not wrap and the state stays as it was at start.
    /// </summary>
    [Fact]
    public void A_counter_beyond_the_cycle_does_nothing_at_start_or_in_a_turn()
    {
        var grid = Grid(offset: 5);
        Frame(2);
        var start = State(grid);
        f.Turn();
        Assert.Equal(6, grid.turnCounter);
        Assert.Equal(start, State(grid));
    }

    [Fact]
    public void World_turns_run_the_cycle_with_fades_and_rewinds_bring_each_turn_back_at_once()
    {
        var grid = Grid();
        Frame(40);
        var seen = new List<(bool, float, bool, bool, bool, string, bool)> { State(grid) };
        Assert.Equal((true, 1f, true, true, true, "1", false), seen[0]);

        // The first turn is started by hand and not through f.Turn, so that the fade can be caught
        // halfway, a quarter of a second in.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Game.EndTurn(false);
        EngineRuntime.StepSeconds(0.25f, Dt);
        Assert.InRange(grid.lazerRenderer!.material!.GetFloat("Off"), 0.2f, 0.8f);
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && f.Core.Rewind.RefusalReason() is null, 20f, Dt));
        Frame(40);
        seen.Add(State(grid));
        Assert.Equal((false, 0f, false, false, false, "-", true), seen[1]);
        for (int i = 0; i < 3; i++)
        {
            f.Turn();
            Frame(40);
            seen.Add(State(grid));
        }
        Assert.Equal(["1", "-", "-", "2", "1"], seen.Select(s => s.Item6));
        // Four turns in a cycle of 4 bring the counter round to 0 again.
        Assert.Equal(0, grid.turnCounter);

        // Starts at the state before the last turn and goes back to the first, one rewind for each
        // of the four turns.
        for (int i = seen.Count - 2; i >= 0; i--)
        {
            f.Rewind();
            Frame(40);
            Assert.Equal(seen[i], State(grid));
        }
        // The level's count of updating objects must be back at 0; a grid that did not report
        // completion would leave it raised.
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);
    }

    [Fact]
    public void A_grid_switching_on_under_the_cat_kills_it_inside_the_world_turn_and_starts_no_second_one()
    {
        // Counter 2 is the last turn out, so the next one reaches 3 and lights the grid with the
        // cat standing on it.
        var grid = Grid(offset: 2);
        f.Cat.transform.position = Vector3.Zero;
        Frame(5);
        Assert.False(f.Cat.Dying);
        int worldTurns = 0;
        f.Core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);

        f.Turn();
        Assert.True(f.Cat.Dying);
        // Long enough for a second world turn to show up if the death were to start one.
        EngineRuntime.StepSeconds(6f, Dt);
        Assert.Equal(1, worldTurns);
        // A single rewind must undo both the death and the grid's step, since both belong to the
        // same turn.
        f.Rewind();
        Assert.False(f.Cat.Dying);
        Assert.Equal(2, grid.turnCounter);
        Assert.False(grid.collider!.enabled);
    }
}
