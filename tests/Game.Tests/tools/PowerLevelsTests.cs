using System.Text;
using Corvella.GamePlay.Lazers;
using Corvella.PowerSystems;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The power levels: seeded plays of cards, drags and toggle taps rewind to the start exactly.</summary>
public class PowerLevelsTests : GameTest
{
    public static TheoryData<int, int> Seeds()
    {
        var data = new TheoryData<int, int>();
        for (int level = 51; level <= 60; level++)
            foreach (int seed in new[] { 1, 2 }) data.Add(level, seed);
        return data;
    }

    /// <summary>What the checker's state leaves out: paths, held activators, beams, wall beams, strips, panels, rotations, the grid and the busy count.</summary>
    static string Power(LevelSession s)
    {
        // a toggle's tap lock lets go a moment after the level is still, and a switched wall's beams have grown or shrunk
        EngineRuntime.StepSeconds(1f, Dt);
        var sb = new StringBuilder(s.StateKey()).Append(" || ");
        foreach (var t in EngineObject.FindObjectsByType<PowerToggle>().OrderBy(t => t.name))
            sb.Append($"{t.name} {t.CurrentFlowToA} tap {t.wsiObject?.useInteraction}; ");
        foreach (var sw in EngineObject.FindObjectsByType<PowerSwitch>().OrderBy(t => t.name))
            sb.Append($"{sw.name} held {sw.currentActivator?.name}; ");
        foreach (var beam in EngineObject.FindObjectsByType<PhysicsLaser>(FindObjectsInactive.Include).OrderBy(b => b.transform.position.X))
            sb.Append($"beam {beam.gameObject.activeInHierarchy} {beam.checkPhysics}; ");
        foreach (var w in EngineObject.FindObjectsByType<LazerWall>(FindObjectsInactive.Include).OrderBy(w => w.name))
            sb.Append(WallState(w)).Append("; ");
        foreach (var strip in EngineObject.FindObjectsByType<PowerIndicator>())
            sb.Append($"strip {strip.amountPowered}; ");
        foreach (var panel in EngineObject.FindObjectsByType<PanelBreakOff>())
            sb.Append($"panel {panel.turnCounter} {panel.breakAnimation?.GetFloat("PanelFloat")}; ");
        foreach (var turn in EngineObject.FindObjectsByType<LerpRotation>())
            sb.Append($"rotation {PatrolFixture.Rounded(Quat.ToEuler(turn.transform.localRotation))}; ");
        return sb.Append(SeededPlay.GridAndBusy()).ToString();
    }

    /// <summary>A wall as it acts: whether it kills (a switched-off wall's test flag alone does not), then each beam shown or not and its width.</summary>
    internal static string WallState(LazerWall w)
    {
        var sb = new StringBuilder($"wall {w.name} kills {w.checkPhysics && w.enabled && w.gameObject.activeInHierarchy} ");
        for (int i = 0; i < w.lazerRenderers.Length; i++)
            sb.Append(w.IsOn(i) ? '|' : '.').Append(MathF.Round(w.lazerRenderers[i]!.startWidth, 3));
        return sb.ToString();
    }

    [Theory, MemberData(nameof(Seeds))]
    public void A_seeded_play_with_taps_rewinds_to_the_start(int level, int seed)
    {
        RandomRange.InitState(level * 10 + seed);
        var s = LevelSession.Open(level);
        var start = Power(s);
        var rng = new Random(level * 10 + seed);
        // taps and drags are the plays under test: they are drawn as often as all the cards together
        if (SeededPlay.Run(s, rng, 6, pick: plays =>
            {
                var world = plays.Where(p => p.Card is null).ToList();
                return world.Count > 0 && rng.Next(2) == 0 ? world[rng.Next(world.Count)] : plays[rng.Next(plays.Count)];
            }) is not { } path) return;
        for (int i = 0; i < path.Count; i++) Assert.True(s.Rewind(), $"rewind {i + 1} of {path.Count}: {string.Join(", ", path)}");
        Assert.True(start == Power(s), $"after {string.Join(", ", path)}:\n{start}\n{Power(s)}");
        Assert.Empty(EngineRuntime.Faults);
    }
    /// <summary>
    /// Power Cut's wall stands on the toggle's second path: routed to the first, it grows and kills the cat crossing
    /// it; the tap's rewind shrinks it again and it kills nothing.
    /// </summary>
    [Fact]
    public void The_wall_a_toggle_switches_on_kills_and_rewinding_the_tap_switches_it_off()
    {
        var s = LevelSession.Open(57);
        var solution = Corvella.CardSystem.CardManager.Instance!.presetStack!.solutions[0].solution.Select(CardPlay.From).ToList();
        var (tap, forward2) = (solution[0], solution[1]);
        var wall = EngineObject.FindObjectsByType<LazerWall>(FindObjectsInactive.Include).Single();
        Assert.StartsWith($"wall {wall.name} kills False", WallState(wall));

        Assert.Equal(PlayOutcome.Continues, s.Play(tap));
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.Equal($"wall {wall.name} kills True |0.035|0.035|0.035|0.035|0.035|0.035", WallState(wall));
        Assert.Equal(PlayOutcome.Continues, s.Play(forward2));
        Assert.Equal(PlayOutcome.Died, s.Play(forward2));

        // the death ends the undo story: the plays before it are made again, then rewound
        s.Restart([tap, forward2]);
        wall = EngineObject.FindObjectsByType<LazerWall>(FindObjectsInactive.Include).Single();
        Assert.True(s.Rewind());
        Assert.True(s.Rewind());
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.Equal($"wall {wall.name} kills False |0|0|0|0|0|0", WallState(wall));
        Assert.Empty(EngineRuntime.Faults);
    }
}
