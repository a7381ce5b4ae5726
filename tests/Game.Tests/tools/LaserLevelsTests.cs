/*
 * Plays levels with laser beams and compares text snapshots taken before the plays and after their
 * rewinds. State joins the session's own key with Lasers, which reads beams, walls, grids and
 * arrows straight from the scene. Both tests seed RandomRange, open the level and leave the
 * playing to SeededPlay: one follows the stored solution, the other plays at random through deaths
 * and rewinds. A value missing from the snapshot can differ after a rewind without failing a test,
 * so new laser state belongs in Lasers.
 */
using System.Text;
using Corvella.GamePlay.Lazers;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The laser levels: every play rewinds to exactly the beams, walls, grids and arrows it left, and no play hangs.</summary>
public class LaserLevelsTests : GameTest
{
    public static TheoryData<int> LaserLevels => new() { 46, 47, 48, 49, 50, 57 };

    /// <summary>What the checker's state leaves out: beams, wall beams and test, grid state, telegraph, the grid and the busy count.</summary>
    static string Lasers()
    {
        var sb = new StringBuilder();
        // Snapshots are compared as plain strings, so the beams need an order that does not depend
        // on how the search returns them.
        foreach (var l in EngineObject.FindObjectsByType<PhysicsLaser>().OrderBy(l => l.name))
            sb.Append($"beam {l.name} {l.checkPhysics} {l.enabled} {PatrolFixture.Rounded(l.transform.position)}; ");
        foreach (var w in EngineObject.FindObjectsByType<LazerWall>(FindObjectsInactive.Include))
        {
            sb.Append($"wall {w.checkPhysics} {w.enabled} ");
            // A beam shown at width 0.035 reads |0.035 and a hidden one at zero reads .0; the
            // rounding hides tiny leftovers of the width animation.
            for (int i = 0; i < w.lazerRenderers.Length; i++)
                sb.Append(w.IsOn(i) ? '|' : '.').Append(MathF.Round(w.lazerRenderers[i]!.startWidth, 3));
            sb.Append($" turn {w.eventWorldTurnBehaviour!.currentTurn}; ");
        }
        foreach (var g in EngineObject.FindObjectsByType<LazerGrid>())
            sb.Append($"grid {g.turnCounter} {g.collider!.enabled} {MathF.Round(g.lazerRenderer!.material!.GetFloat("Off"), 2)} "
                      + $"{g.audioSource!.isPlaying} {g.gridRoot!.gameObject.activeSelf} {g.UI!.text!.text} {g.UI.text.color}; ");
        foreach (var t in EngineObject.FindObjectsByType<MovingLazerTelegraphHelper>())
            sb.Append($"arrows {t.turnCounter} {t.forweard} {string.Concat(t.gridContainer.Select(m => m!.activeSelf ? '>' : '.'))}; ");
        foreach (var m in EngineObject.FindObjectsByType<EnemyWaypointPingPong>())
            sb.Append($"slider {m.currentIndex} {m.direction}; ");
        return sb.Append(SeededPlay.GridAndBusy()).ToString();
    }

    /// <summary>
    /// Reading the state moves the game on by a second, so both sides of a comparison must come
    /// through here.
    /// </summary>
    static string State(LevelSession s)
    {
        // fades and grows settle before the state is read
        EngineRuntime.StepSeconds(1f, 0.1f);
        return s.StateKey() + " || " + Lasers();
    }

    /// <summary>
    /// Reads the card manager of the level that is open, so a session must be opened first.
    /// </summary>
    static List<CardPlay> Solution() =>
        Corvella.CardSystem.CardManager.Instance!.presetStack!.solutions[0].solution.Select(CardPlay.From).ToList();

    [Theory, MemberData(nameof(LaserLevels))]
    public void Every_prefix_of_the_stored_solution_rewinds_to_the_start(int level)
    {
        RandomRange.InitState(level);
        var s = LevelSession.Open(level);
        SeededPlay.EveryPrefixRewindsToTheStart(s, Solution(), State);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Theory, MemberData(nameof(LaserLevels))]
    public void Seeded_random_plays_with_rewinds_end_and_rewind_to_the_start(int level)
    {
        // Two generators are seeded: this one for draws made through RandomRange, and the Random
        // below for the choice of plays.
        RandomRange.InitState(level);
        var s = LevelSession.Open(level);
        var start = State(s);
        // now and then a rewind in the middle of the play
        var path = SeededPlay.Run(s, new Random(level * 31), 8, rewindOneIn: 3, goOnAfterDeath: true);
        // Null means a play reached the exit, which leaves no path to rewind.
        if (path is null) return;
        // Plays rewound during the run are already gone from the path, so its count is the number
        // of rewinds still due.
        for (int i = path.Count; i > 0; i--) Assert.True(s.Rewind(), $"rewind {i} left");
        Assert.Equal(start, State(s));
        Assert.Empty(EngineRuntime.Faults);
    }
}
