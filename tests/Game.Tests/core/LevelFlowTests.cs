/*
 * Plays levels through the scene loader: start, completion, reset and the choice of the next
 * scene. Each test gets its core from Started, which lays out a small scene table and waits for
 * the progress record. Time is stepped by hand, and results are read from the level's entry, the
 * last level's stats or the save file. Completions and accepted resets end in a load, so a test
 * lets that load finish before it looks at the scene reached.
 */
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.SaveSystem;
using static Game.Tests.SceneLoadingFixture;

namespace Game.Tests;

public class LevelFlowTests : GameTest
{
    /// <summary>
    /// The solution reference points by id at an object that starts inactive, so it becomes active
    /// only if the level start switches it on.
    /// </summary>
    const string LevelWithSolution = """
        { "objects": [
          { "name": "Level", "components": [ { "$type": "LevelManager", "solution": { "$ref": "solution" } } ] },
          { "id": "solution", "name": "Solution", "active": false } ] }
        """;

    /// <summary>
    /// The gaps in the numbering matter: nothing stands at 6, so level 5 has no successor, and 31
    /// continues the level of 30 instead of opening an act.
    /// </summary>
    void UseLevels() => UseScenes(DataDir,
        (2, "Menu", Empty), (3, "Act_0_Level_1_Tutorial", Level),
        (4, "Act_1_Level_1_First", LevelWithSolution), (5, "Act_1_Level_2_Second", Level),
        (30, "Act_5_Level_1_Airlock", Level), (31, "Act_5_Level_1_Airlock_2_2", Level), (32, "Act_5_Level_2_Hall", Level),
        (79, "Act_9_Level_9_Last", Level), (80, "Credits", Empty));

    SceneLoadingFixture.Core Started()
    {
        UseLevels();
        var core = GameCore();
        // The progress load has to be over first, or it could replace the entries a test is about
        // to make.
        Assert.True(WaitFor(() => Logged.Contains("Loaded Game Data")));
        return core;
    }

    static LevelData Entry(GameManager gm, int buildIdx) => gm.GameSaveData.levelData.Single(l => l.buildIdx == buildIdx);

    [Fact]
    public void Level_start_keeps_the_attempt_in_the_entry_saves_it_and_shows_the_solution_from_the_third_retry()
    {
        var core = Started();
        var shown = new List<bool>();
        // The first load is attempt 0, so five loads give attempts 0 to 4. The solution appears at
        // attempt 3, the fourth load, and the entry ends at 4.
        for (int i = 0; i < 5; i++)
        {
            Load(core.Loader, 4);
            shown.Add(LevelManager.Instance!.solution!.activeSelf);
        }

        Assert.Equal([false, false, false, true, true], shown);
        var entry = Entry(core.Game, 4);
        Assert.Equal(("Act_1_Level_1_First", 4, true, false), (entry.LevelName, entry.attempts, entry.UnLocked, entry.Complete));
        // Starting a level does not touch its time; the marker for "not completed" stays until a
        // completion stores a real one.
        Assert.Equal(LevelData.NotCompletedDuration, entry.durationInLevel);
        Assert.True(WaitFor(() => Routines.Count(SaveServiceBase.SaveSystemTag) == 0));
        var saved = File.ReadAllText(Path.Combine(DataDir, "SAVES", "GameData.dat")).Replace(" ", "");
        Assert.Contains("\"LevelName\":\"Act_1_Level_1_First\"", saved);
        Assert.Contains("\"attempts\":4", saved);
    }

    [Theory]
    [InlineData(3, 4)]   // the next scene begins act 1
    [InlineData(4, 5)]
    [InlineData(5, 2)]   // build index 6 holds no scene yet
    [InlineData(30, 31)] // the second half of act 5's first level is no new act
    [InlineData(79, 80)]
    [InlineData(80, 2)]
    public void Completion_marks_the_level_done_and_loads_what_comes_next(int level, int next)
    {
        var core = Started();
        Load(core.Loader, level);
        EngineRuntime.StepSeconds(2f, Dt);
        // Read before completion, because the load that follows replaces the level. A scene
        // without a LevelManager counts as 0 s.
        float played = LevelManager.Instance?.LevelDuration ?? 0f;

        core.Game.OnLevelComplete(false);
        Assert.True(core.Game.endingLevel);
        // Waits for the load to begin and then to end; the second wait alone could pass before the
        // load had started.
        Assert.True(StepUntil(() => core.Loader.Loading));
        Assert.True(StepUntil(() => !core.Loader.Loading));

        Assert.Equal(next, core.Loader.CurrentScene);
        var entry = Entry(core.Game, level);
        Assert.True(entry.Complete);
        Assert.True(entry.UnLocked);
        Assert.Equal(played, entry.durationInLevel);
    }

    [Fact]
    public void Completion_stops_the_level_and_clears_the_hand_before_the_next_load()
    {
        var core = Started();
        Load(core.Loader, 4);
        var level = LevelManager.Instance!;
        // the hand also clears itself when a load is requested: without that, the clear seen is completion's own
        core.Loader.onSceneLoadRequested.RemoveListener(core.Hand.ClearCards);
        var events = new List<string>();
        level.onLevelStop.AddListener(() => events.Add($"stop, hand {core.Hand.UsedCards.Count}"));
        core.Loader.onSceneLoadRequested.AddListener(() => events.Add($"load requested, hand {core.Hand.UsedCards.Count}"));
        core.Hand.SpawnInitialHand();
        // One used card tells the two moments apart: the count is 1 when the level stops and must
        // be 0 when the load is requested.
        core.Hand.usedCards.Add(DataAsset.Create<CardDefinition>());
        Assert.True(core.Hand.Spawned);

        core.Game.OnLevelComplete(false);

        Assert.Equal(["stop, hand 1", "load requested, hand 0"], events);
        Assert.False(core.Hand.Spawned);
        Assert.True(StepUntil(() => !core.Loader.Loading));
        // The unloading that follows must not stop the level a second time.
        Assert.Single(events, e => e.StartsWith("stop"));
    }

    [Fact]
    public void The_stored_time_is_the_best_one()
    {
        var core = Started();
        var times = new List<float>();
        // 10 s is stored first, 4 s beats it, and 8 s must leave the 4 s in place.
        foreach (float seconds in new[] { 10f, 4f, 8f })
        {
            Load(core.Loader, 5);
            EngineRuntime.StepSeconds(seconds, Dt);
            float played = LevelManager.Instance!.LevelDuration;
            core.Game.OnLevelComplete(false);
            times.Add(Entry(core.Game, 5).durationInLevel);
            Assert.True(StepUntil(() => core.Loader.Loading));
            Assert.True(StepUntil(() => !core.Loader.Loading));
            Assert.InRange(times[^1], 0f, played);
        }

        Assert.True(times[1] < times[0]);
        Assert.Equal(times[1], times[2]);
    }

    [Fact]
    public void Total_time_played_spans_every_attempt_and_does_not_depend_on_the_time_of_day()
    {
        var core = Started();
        double entered = 0;
        // Taken at attempt 0 only, so the reload after the reset does not move the start of the
        // span.
        core.Loader.onSceneLoaded.AddListener(() => { if (core.Loader.AttemptAtCurrentScene == 0) entered = Time.realtimeSinceStartupAsDouble; });
        Load(core.Loader, 5);
        // a start just before midnight: a clock of the time of day would give a negative span
        core.Game.currentStartTime = new TimeSpan(0, 23, 59, 59, 900);
        EngineRuntime.StepSeconds(20f, Dt);
        core.Game.ResetLevel();
        Assert.True(StepUntil(() => !core.Loader.Loading));
        Assert.Equal(1, core.Loader.AttemptAtCurrentScene);
        EngineRuntime.StepSeconds(5f, Dt);

        core.Game.OnLevelComplete(false);

        var stats = core.Game.lastLevelStats!;
        // The expected span also holds the time the reload took, which is why the total exceeds
        // the 20 s and 5 s played.
        Assert.Equal((float)(Time.realtimeSinceStartupAsDouble - entered), stats.totalDurationPlayed, 2);
        Assert.True(stats.totalDurationPlayed > 25f);
        // The reset shows up as an attempt and leaves the restart count at 0.
        Assert.Equal(1, stats.attempts);
        Assert.Equal(0, stats.restarts);
    }

    [Fact]
    public void A_reset_reloads_the_level_and_counts_an_attempt_but_not_in_the_tutorial_before_a_rewind()
    {
        var core = Started();
        Load(core.Loader, 3);

        // In the tutorial, with no rewind done yet, the reset is ignored and no load starts.
        core.Game.ResetLevel();
        Assert.False(core.Loader.Loading);

        Load(core.Loader, 5);
        core.Game.ResetLevel();
        Assert.True(core.Loader.Loading);
        // Unlike a completion, a reset does not mark the level as ending.
        Assert.False(core.Game.endingLevel);
        Assert.True(StepUntil(() => !core.Loader.Loading));
        Assert.Equal(5, core.Loader.CurrentScene);
        Assert.Equal(1, core.Loader.AttemptAtCurrentScene);
        Assert.Equal(1, Entry(core.Game, 5).attempts);
    }

    [Fact]
    public void A_reset_asked_for_while_a_load_runs_is_refused_whole()
    {
        var core = Started();
        Load(core.Loader, 4);
        core.Loader.LoadSceneAsync(5);
        // Far enough into the load for the hand to be locked, but with the load still running.
        Frame(60);
        // A routine that a reset could stop and a locked hand it could release; both must survive,
        // so a refusal has to come before any side effect.
        var gameplay = Routines.Run(Forever(), "Gameplay");
        Assert.True(core.Hand.Locked);

        core.Game.ResetLevel();

        Assert.True(gameplay.IsRunning);
        Assert.True(core.Hand.Locked);
        Assert.False(core.Game.endingLevel);
        Assert.Contains(Logged, l => l.Contains("level reset is refused"));
        Assert.True(StepUntil(() => !core.Loader.Loading));
        Assert.Equal(5, core.Loader.CurrentScene);
        // The refused reset must not be counted as an attempt at the scene being loaded either.
        Assert.Equal(0, core.Loader.AttemptAtCurrentScene);
    }

    /// <summary>
    /// Never ends by itself, so it stops running only if something stops it.
    /// </summary>
    static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }
}
