using System.Text;

namespace Mindpaw.Tools;

/// <summary>The checker's findings for one level.</summary>
public sealed class LevelReport
{
    public required int BuildIndex { get; init; }
    public required string SceneName { get; init; }
    public List<StoredSolutionResult> StoredSolutions { get; } = new();

    public List<CardPlay> GreedyPlays { get; } = new();
    public GreedyEnd GreedyEnd { get; set; }
    /// <summary>Plays the greedy player made with the cat alive after each (all of them when it reached the exit).</summary>
    public int GreedySurvives => GreedyEnd is GreedyEnd.Died ? GreedyPlays.Count - 1 : GreedyPlays.Count;

    /// <summary>A solution was found.</summary>
    public bool Solvable => Shortest is not null;
    /// <summary>The shortest solution found; the shortest there is when <see cref="Exhaustive"/>.</summary>
    public List<CardPlay>? Shortest { get; set; }
    /// <summary>The search went through every state within the budget (so "no solution" and "shortest" are proven).</summary>
    public bool Exhaustive { get; set; }
    public bool Searched { get; set; }
    public int StatesSeen { get; set; }
    public int Plays { get; set; }
    public int Loads { get; set; }
    public long Frames { get; set; }
    public TimeSpan Elapsed { get; set; }

    /// <summary>A level is a puzzle: the greedy player must not solve it. The tutorial only teaches playing a card.</summary>
    public bool MustBeatGreed => BuildIndex != Ostrevane.SCENE_INDEX_DEFINES.TUTORIAL;

    /// <summary>Every stored solution reaches the exit, the level can be solved, and (but in the tutorial) the greedy player does not solve it.</summary>
    public bool Passes => StoredSolutions.Count > 0 && StoredSolutions.All(s => s.ReachesExit) && (GreedyEnd != GreedyEnd.Exit || !MustBeatGreed) && (!Searched || Solvable);

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{SceneName} (build index {BuildIndex})");
        if (StoredSolutions.Count == 0) sb.AppendLine("  stored solutions: none");
        for (int i = 0; i < StoredSolutions.Count; i++)
        {
            var s = StoredSolutions[i];
            sb.AppendLine($"  stored solution {i + 1}: {(s.ReachesExit ? "reaches the exit" : "FAILS")} ({s.Detail}): {string.Join(", ", s.Plays)}");
        }
        string end = GreedyEnd switch
        {
            GreedyEnd.Exit => MustBeatGreed ? "reaches the exit (NOT A PUZZLE)" : "reaches the exit",
            GreedyEnd.Died => "then dies",
            GreedyEnd.NoPlay => "then has no card the game accepts",
            GreedyEnd.Repeats => "then goes round in circles",
            _ => "then a turn never ends",
        };
        sb.AppendLine($"  greedy: survives {GreedySurvives} plays, {end}: {string.Join(", ", GreedyPlays)}");
        if (Searched)
        {
            string verdict = Solvable
                ? $"solvable, {(Exhaustive ? "shortest" : "shortest found")} {Shortest!.Count} plays: {string.Join(", ", Shortest)}"
                : Exhaustive ? "NOT SOLVABLE" : "no solution found within the budget";
            sb.AppendLine($"  search: {verdict}");
            sb.AppendLine($"  ({(Exhaustive ? "whole tree" : "budget ran out")}: {StatesSeen} states, {Plays} plays, {Loads} loads, {Frames} frames, {Elapsed.TotalSeconds:F1} s)");
        }
        return sb.ToString();
    }
}
