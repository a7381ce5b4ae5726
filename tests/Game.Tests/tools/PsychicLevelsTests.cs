using System.Text;
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The levels of the drag, the block and the dash: a seeded random play rewinds to the level's start.</summary>
public class PsychicLevelsTests : GameTest
{
    public static TheoryData<int, int> PowerLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (int level in new[] { 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 45 })
            foreach (int seed in new[] { 1, 2 }) data.Add(level, seed);
        return data;
    }

    /// <summary>What the checker's state leaves out: paths and glow of the kinetic objects, blocks, the summons flags, the grid and the busy count.</summary>
    static string Powers()
    {
        var sb = new StringBuilder();
        foreach (var ko in EngineObject.FindObjectsByType<KineticObject>().OrderBy(k => k.name))
        {
            sb.Append($"{ko.name} path {ko.currentPath} interactable {ko.Interactable}");
            foreach (var m in ko.boostMaterials) sb.Append($" on {MathF.Round(m.GetFloat("_On"), 2)}");
            sb.Append("; ");
        }
        foreach (var block in EngineObject.FindObjectsByType<PsyBarier>()) sb.Append($"block {block.transform.position} turn {block.currentTurn}; ");
        sb.Append($"summoning {PsyBarier.SpawningInBlock} destroying {PsyBarier.destroyingABlock}; ");
        LevelManager.Instance!.CachePositions();
        return sb.Append(SeededPlay.GridAndBusy()).ToString();
    }

    // a rewound summons leaves its block switched off above the board: switched-off objects are left out
    static string State(LevelSession s)
    {
        var key = s.StateKey();
        int parts = key.IndexOf('|', key.IndexOf('|') + 1) + 1;
        var active = key[parts..].Split(';').Where(p => !p.StartsWith('-')).Order(StringComparer.Ordinal);
        return key[..parts] + string.Join(";", active) + " || " + Powers();
    }

    [Theory, MemberData(nameof(PowerLevels))]
    public void A_seeded_random_play_rewinds_to_the_start(int level, int seed)
    {
        RandomRange.InitState(level * 7 + seed);
        var s = LevelSession.Open(level);
        var start = State(s);
        var path = SeededPlay.Run(s, new Random(level * 7 + seed), 5);
        if (path is null) return;
        for (int i = 0; i < path.Count; i++) Assert.True(s.Rewind(), $"rewind {i + 1} of {path.Count} after {string.Join(", ", path)}");
        Assert.True(start == State(s), $"after {string.Join(", ", path)}:\n{start}\n{State(s)}");
        Assert.Empty(EngineRuntime.Faults);
    }
}
