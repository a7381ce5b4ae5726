using System.Diagnostics;
using Mindpaw.Engine;

namespace Mindpaw.Tools;

/// <summary>
/// Checks a level with the real game rules: replays its stored solutions, plays it as the greedy player does,
/// and searches the card plays from its start for the shortest solution.
/// <para>
/// The search is depth first with a bound: it starts from the shortest stored solution that works, a branch
/// stops once it is no shorter than the best solution known, and a state already reached in as few plays is
/// not searched again. It steps back by the game's rewind; when a rewind does not bring the level back to the
/// state before the play (a cracked tile that fell stays gone), or after the exit, the level is reloaded and
/// the path replayed, once the next play needs it.
/// </para>
/// <para>
/// The greedy player looks one play ahead and nothing more: of the plays the game accepts it makes the one that
/// leaves the cat nearest the exit (straight-line distance on the floor plane, measured where the cat ends up,
/// dead or alive, so it does not see what kills), the first such card of the hand on a tie, and goes on until
/// it reaches the exit, dies, or has nothing left to play.
/// </para>
/// </summary>
public sealed class LevelChecker
{
    readonly LevelSession _session;
    readonly CheckOptions _options;
    readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    List<CardPlay>? _best;
    bool _outOfBudget;
    int _searchPlays;
    // the level is not in the state of the path under search; a reload brings it there before the next play
    bool _dirty;

    LevelChecker(LevelSession session, CheckOptions options)
    {
        _session = session;
        _options = options;
    }

    /// <summary>Checks the level at <paramref name="buildIndex"/> (see <see cref="LevelSession.Open"/> for what must be set up).</summary>
    public static LevelReport Check(int buildIndex, CheckOptions? options = null)
    {
        options ??= new CheckOptions();
        var clock = Stopwatch.StartNew();
        var session = LevelSession.Open(buildIndex, options.FrameStep);
        var checker = new LevelChecker(session, options);
        var report = new LevelReport { BuildIndex = buildIndex, SceneName = SceneManager.GetSceneNameByBuildIndex(buildIndex) ?? "?" };

        checker.ReplayStoredSolutions(report);
        checker.PlayGreedy(report);
        if (!options.SkipSearch)
        {
            session.Reload();
            checker._dirty = false;
            checker._best = report.StoredSolutions.Where(r => r.ReachesExit).Select(r => r.Plays.ToList()).MinBy(p => p.Count);
            checker._searchPlays = session.Plays;
            checker.Search(new List<CardPlay>());
            report.Searched = true;
            report.Shortest = checker._best;
            report.Exhaustive = !checker._outOfBudget;
            report.StatesSeen = checker._seen.Count;
        }
        report.Plays = session.Plays;
        report.Loads = session.Loads;
        report.Frames = session.Frames;
        report.Elapsed = clock.Elapsed;
        return report;
    }

    // ---- stored solutions ---------------------------------------------------------------------

    void ReplayStoredSolutions(LevelReport report)
    {
        var solutions = (Corvella.CardSystem.CardManager.Instance?.presetStack?.solutions ?? []).Select(s => s.solution.Select(CardPlay.From).ToList()).ToList();
        foreach (var plays in solutions)
        {
            _session.Reload();
            string detail = $"{plays.Count} plays";
            bool reached = false;
            for (int i = 0; i < plays.Count; i++)
            {
                var outcome = _session.Play(plays[i]);
                bool last = i == plays.Count - 1;
                string? failure = outcome switch
                {
                    PlayOutcome.Exit => last ? null : "the exit is reached early",
                    PlayOutcome.Continues => last ? "the last play does not reach the exit" : null,
                    PlayOutcome.NotInHand => "not in the hand",
                    PlayOutcome.Stuck => "the turn never ends",
                    _ => outcome.ToString().ToLowerInvariant(),
                };
                if (failure is not null)
                {
                    detail = $"play {i + 1}, {plays[i]}: {failure}";
                    break;
                }
                reached = last;
            }
            report.StoredSolutions.Add(new StoredSolutionResult(plays, reached, detail));
        }
    }

    // ---- greedy -------------------------------------------------------------------------------

    void PlayGreedy(LevelReport report)
    {
        _session.Reload();
        _dirty = false;
        var path = report.GreedyPlays;
        var been = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            string key = _session.StateKey();
            if (!been.Add(key))
            {
                report.GreedyEnd = GreedyEnd.Repeats;
                return;
            }
            CardPlay? choice = null;
            float nearest = float.PositiveInfinity;
            foreach (var play in _session.Candidates())
            {
                ComeBack(path, key);
                var outcome = _session.Play(play);
                if (outcome is PlayOutcome.Refused or PlayOutcome.NotInHand) continue;
                if (outcome is PlayOutcome.Stuck or PlayOutcome.Exit)
                {
                    // nothing is nearer than the exit itself
                    path.Add(play);
                    report.GreedyEnd = outcome == PlayOutcome.Exit ? GreedyEnd.Exit : GreedyEnd.Stuck;
                    return;
                }
                float d = _session.DistanceToExit();
                if (d < nearest - 1e-3f)
                {
                    nearest = d;
                    choice = play;
                }
                StepBack(key);
            }
            if (choice is not { } chosen)
            {
                report.GreedyEnd = GreedyEnd.NoPlay;
                return;
            }
            ComeBack(path, key);
            var result = _session.Play(chosen);
            path.Add(chosen);
            if (result != PlayOutcome.Continues)
            {
                report.GreedyEnd = result switch
                {
                    PlayOutcome.Died => GreedyEnd.Died,
                    PlayOutcome.Exit => GreedyEnd.Exit,
                    _ => GreedyEnd.Stuck,
                };
                return;
            }
        }
    }

    // ---- search -------------------------------------------------------------------------------

    void Search(List<CardPlay> path)
    {
        int depth = path.Count;
        string key = _session.StateKey();
        if (_seen.TryGetValue(key, out int before) && before <= depth) return;
        _seen[key] = depth;
        foreach (var play in _session.Candidates())
        {
            // a solution through here would be no shorter than the best one
            if (_best is not null && depth + 1 >= _best.Count) return;
            if (_session.Plays - _searchPlays >= _options.PlayBudget)
            {
                _outOfBudget = true;
                return;
            }
            ComeBack(path, key);
            switch (_session.Play(play))
            {
                case PlayOutcome.Refused or PlayOutcome.NotInHand:
                    continue;
                case PlayOutcome.Exit:
                    _best = [.. path, play];
                    _dirty = true;
                    continue;
                case PlayOutcome.Stuck:
                    throw new CheckerException($"build index {_session.BuildIndex}: the turn of {string.Join(", ", path.Append(play))} never ended");
                case PlayOutcome.Died:
                    StepBack(key);
                    continue;
                case PlayOutcome.Continues:
                    path.Add(play);
                    Search(path);
                    path.RemoveAt(path.Count - 1);
                    if (_outOfBudget) return;
                    StepBack(key);
                    continue;
            }
        }
    }

    /// <summary>Undoes the last play by a rewind, unless the level is already off the path; a rewind that does not restore <paramref name="key"/> leaves it so.</summary>
    void StepBack(string key)
    {
        if (_dirty) return;
        _dirty = !_session.Rewind() || _session.StateKey() != key;
    }

    /// <summary>Brings an off-path level back to the end of <paramref name="path"/> by a reload and a replay.</summary>
    void ComeBack(List<CardPlay> path, string key)
    {
        if (!_dirty) return;
        _session.Restart(path);
        _dirty = false;
        if (_session.StateKey() != key)
            throw new CheckerException($"build index {_session.BuildIndex}: after {string.Join(", ", path)} the level is not in the same state twice");
    }
}
