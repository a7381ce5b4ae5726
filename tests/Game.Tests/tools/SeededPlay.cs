using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>Random plays of a level from a seed and the board state, for the rewind-to-start checks.</summary>
public static class SeededPlay
{
    /// <summary>
    /// Makes up to <paramref name="steps"/> random plays (with <paramref name="rewindOneIn"/> above 0, about one step in
    /// that many rewinds the last play instead). A death ends the game's undo story: the plays before it are replayed,
    /// then the run stops or, with <paramref name="goOnAfterDeath"/>, goes on. Returns the plays still standing, or
    /// null when one reached the exit. <paramref name="pick"/> chooses among the plays the game accepts (uniform by default).
    /// </summary>
    public static List<CardPlay>? Run(LevelSession s, Random rng, int steps, int rewindOneIn = 0, bool goOnAfterDeath = false,
        Func<List<CardPlay>, CardPlay>? pick = null)
    {
        var path = new List<CardPlay>();
        for (int i = 0; i < steps; i++)
        {
            if (rewindOneIn > 0 && path.Count > 0 && rng.Next(rewindOneIn) == 0)
            {
                Xunit.Assert.True(s.Rewind(), $"rewind at step {i}");
                path.RemoveAt(path.Count - 1);
                continue;
            }
            var plays = s.Candidates();
            if (plays.Count == 0) break;
            var play = pick is null ? plays[rng.Next(plays.Count)] : pick(plays);
            var outcome = s.Play(play);
            if (outcome == PlayOutcome.Exit) return null;
            if (outcome == PlayOutcome.Died)
            {
                s.Restart(path);
                if (goOnAfterDeath) continue;
                break;
            }
            if (outcome == PlayOutcome.Continues) path.Add(play);
        }
        return path;
    }

    /// <summary>Plays each proper prefix of <paramref name="solution"/> from the start and rewinds it; the state must be the start's each time.</summary>
    public static void EveryPrefixRewindsToTheStart(LevelSession s, List<CardPlay> solution, Func<LevelSession, string> state)
    {
        var start = state(s);
        for (int k = 1; k < solution.Count; k++)
        {
            s.Restart([]);
            for (int i = 0; i < k; i++) Xunit.Assert.Equal(PlayOutcome.Continues, s.Play(solution[i]));
            for (int i = 0; i < k; i++) Xunit.Assert.True(s.Rewind(), $"rewind {i + 1} after {k} plays");
            var now = state(s);
            Xunit.Assert.True(start == now, $"after {k} plays:\n{start}\n{now}");
        }
    }

    /// <summary>The level's 7 by 7 board as walkable or not, then its busy count: what a rewind must give back besides the pieces.</summary>
    public static string GridAndBusy()
    {
        var level = LevelManager.Instance!;
        var sb = new System.Text.StringBuilder("grid ");
        for (int z = 0; z < 7; z++)
            for (int x = 0; x < 7; x++) sb.Append(level.ValidTile(new Vector3(x, 0, z)) ? '.' : '#');
        return sb.Append($" busy {level.WorldTurnObjectsUpdating} {level.LevelUpdating}").ToString();
    }
}
