using Mindpaw.Tools;

namespace Game.Tests;

/// <summary>A seeded random player for the level tests.</summary>
public static class RandomPlay
{
    /// <summary>
    /// Makes up to <paramref name="count"/> random plays the game accepts and returns them; null when one reaches the
    /// exit. A death ends the game's undo story: the level is replayed to before it and the play is left out.
    /// </summary>
    public static List<CardPlay>? Plays(LevelSession s, Random rng, int count = 5)
    {
        var path = new List<CardPlay>();
        for (int i = 0; i < count; i++)
        {
            var plays = s.Candidates();
            if (plays.Count == 0) break;
            var play = plays[rng.Next(plays.Count)];
            var outcome = s.Play(play);
            if (outcome == PlayOutcome.Exit) return null;
            if (outcome == PlayOutcome.Died)
            {
                s.Restart(path);
                break;
            }
            if (outcome == PlayOutcome.Continues) path.Add(play);
        }
        return path;
    }
}
