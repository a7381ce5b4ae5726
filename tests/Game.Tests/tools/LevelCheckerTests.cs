/*
 * Runs LevelChecker on the game's levels and on small boards built here as scene JSON. Level turns
 * rows of characters, a card stack and stored solutions into one scene, and UseLevels registers
 * such scenes after the tutorial, which must happen before Check loads them. The tests then read
 * the report: how each stored solution ended, what became of the greedy player and what the search
 * found. With an unlimited play budget the search covers a small board completely, so its "no" is
 * a proof; with a tiny budget it is not.
 */
using System.Text.Json;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>The level checker: on the game's own levels within the budget, and on small levels whose answers are known.</summary>
public class LevelCheckerTests : GameTest
{
    [Theory, MemberData(nameof(LevelsTests.Levels), MemberType = typeof(LevelsTests))]
    public void Every_level_is_solved_by_its_stored_solutions_and_by_the_search_within_the_budget_but_not_by_greed(int level)
    {
        var report = LevelChecker.Check(level);

        Assert.NotEmpty(report.StoredSolutions);
        Assert.All(report.StoredSolutions, s => Assert.True(s.ReachesExit, report.ToString()));
        Assert.True(report.Solvable, report.ToString());
        // the tutorial teaches playing a card; every other level is a puzzle
        Assert.Equal(level != SCENE_INDEX_DEFINES.TUTORIAL, report.MustBeatGreed);
        // A stored solution and the search both reach the exit here, so this asks that the greedy
        // player does not get there as well.
        if (report.MustBeatGreed) Assert.True(report.GreedyEnd != GreedyEnd.Exit, report.ToString());
        Assert.True(report.Passes, report.ToString());
        Assert.Empty(EngineRuntime.Faults);
    }

    // the rows run from the far side (largest z) to the near side; the cat starts facing the far side
    static string Level(string[] rows, string[] stack, string[][] solutions, int[][]? choices = null)
    {
        static string Card(string card) => JsonSerializer.Serialize("Cards/" + card);
        // Each solution becomes a JSON array of steps. Without choices every step gets index 0;
        // when choices are given, they need an entry for each solution and each of its plays.
        var steps = solutions.Select((s, i) => "[" + string.Join(", ", s.Select((c, j) =>
            "{\"cardDefinition\": " + Card(c) + ", \"indexForChoice\": " + (choices?[i][j] ?? 0) + "}")) + "]");
        // With three dollar signs only triple braces insert a value, so the single braces of the
        // JSON stay literal.
        return $$$"""
        {
          "objects": [
            {"template": "Levels/Rig", "overrides": {
              "Cards": {"components": [{"$type": "PresetStack", "randomisedStack": [{{{string.Join(", ", stack.Select(Card))}}}], "solutions": [{{{string.Join(", ", steps)}}}]}]}
            }}
          ],
          "grid": {"base": "Levels/Grid", "rows": [{{{string.Join(", ", rows.Select(r => JsonSerializer.Serialize(r)))}}}]}
        }
        """;
    }

    /// <summary>The game's boot scenes from its own build list, and the given levels after the tutorial.</summary>
    void UseLevels(params string[] levels)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "content");
        // JsonDocument throws on comments by default, so they are skipped explicitly.
        using var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "BuildSettings.json")), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var scenes = new List<(int, string, string)>();
        foreach (var e in build.RootElement.GetProperty("scenes").EnumerateArray())
        {
            int index = e.GetProperty("buildIndex").GetInt32();
            // Keeps the scenes up to the tutorial and those after the credits. The levels between
            // them and the credits scene itself are dropped, which frees their indices.
            if (index <= SCENE_INDEX_DEFINES.TUTORIAL || index > SCENE_INDEX_DEFINES.CREDITS)
                scenes.Add((index, e.GetProperty("name").GetString()!, File.ReadAllText(Path.Combine(game, e.GetProperty("path").GetString()!))));
        }
        // The first given level takes the index right after the tutorial, the 4 that the tests
        // pass to Check.
        for (int i = 0; i < levels.Length; i++) scenes.Add((SCENE_INDEX_DEFINES.TUTORIAL + 1 + i, $"Act_1_Level_{i + 1}_Fixture", levels[i]));
        SceneLoadingFixture.UseScenes(DataDir, scenes.ToArray());
    }

    /// <summary>
    /// All eight neighbours of E are walls, so no step, straight or diagonal, can enter it. S has a
    /// corridor ahead and another to its left.
    /// </summary>
    static readonly string[] Walled =
    [
        "#####",
        "#E#.#",
        "###.#",
        "#..S#",
        "#####",
    ];

    /// <summary>
    /// T is the cracked tile straight ahead of S, deadly to a card that lands on it. The open
    /// columns on both sides leave a way round.
    /// </summary>
    static readonly string[] Cracked =
    [
        "#####",
        "#.E.#",
        "#...#",
        "#.T.#",
        "#.S.#",
        "#####",
    ];

    [Fact]
    public void A_walled_off_exit_is_proven_unsolvable_and_a_stored_solution_that_stops_short_is_reported_at_its_play()
    {
        UseLevels(Level(Walled, ["MoveForward1", "TurnLeft", "MoveForward2", "TurnRight", "MoveForward1"], [["MoveForward2"], ["TurnLeft", "MoveForward2", "MoveForward1"]]));

        // With no limit on plays the search ends by running out of positions, which is what makes
        // Exhaustive true and the verdict a proof.
        var report = LevelChecker.Check(4, new CheckOptions { PlayBudget = int.MaxValue });

        Assert.False(report.StoredSolutions[0].ReachesExit);
        // MoveForward2 is a legal move to the end of the right-hand corridor, so the complaint is
        // about where the solution ends and not about the play.
        Assert.Equal("play 1, MoveForward2: the last play does not reach the exit", report.StoredSolutions[0].Detail);
        Assert.False(report.StoredSolutions[1].ReachesExit);
        // the second forward step of the turned cat runs into the wall
        Assert.Equal("play 3, MoveForward1: refused", report.StoredSolutions[1].Detail);
        Assert.True(report.Exhaustive);
        Assert.False(report.Solvable);
        Assert.False(report.Passes);
        Assert.Contains("NOT SOLVABLE", report.ToString());
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_cracked_tile_kills_the_greedy_player_and_the_search_steps_back_past_the_tile_that_stays_fallen()
    {
        // The stored plays go round T: diagonally into the left column, one step up it, then
        // diagonally back to the middle, onto E.
        UseLevels(Level(Cracked, ["MoveForward2", "MoveDiagonalLeft", "MoveDiagonalRight", "MoveForward1", "MoveForward1"],
            [["MoveDiagonalLeft", "MoveForward1", "MoveDiagonalRight"]]));

        var report = LevelChecker.Check(4, new CheckOptions { PlayBudget = int.MaxValue });

        Assert.True(report.StoredSolutions.Single().ReachesExit, report.ToString());
        Assert.True(GreedyEnd.Died == report.GreedyEnd, report.ToString());
        Assert.Equal(0, report.GreedySurvives);
        Assert.True(report.Exhaustive);
        // The search needs as many plays as the stored solution, so it found no shorter way past
        // T.
        Assert.Equal(3, report.Shortest!.Count);
        Assert.True(report.Loads > 2, "a death on the cracked tile is undone by a reload");
        Assert.True(report.Passes, report.ToString());
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void A_choice_card_is_played_with_the_side_its_stored_step_asks_for_and_searched_with_both()
    {
        string[] corridor = ["###", "#E#", "#.#", "#S#", "###"];
        // the guide highlights the side that does not run: index 0 plays the second action, two steps
        UseLevels(Level(corridor, ["ChoiceForward1Or2", "Wait", "Wait", "Wait", "Wait"], [["ChoiceForward1Or2"]], [[0]]));

        // The exit is two tiles ahead and the other cards are waits, so only the two-step side of
        // the choice card can win.
        var report = LevelChecker.Check(4, new CheckOptions { PlayBudget = int.MaxValue });

        Assert.True(report.StoredSolutions.Single().ReachesExit, report.ToString());
        // The stored index names the highlighted side and Action the side that runs, so index 0
        // must come out as action 1.
        Assert.Equal(1, report.StoredSolutions.Single().Plays.Single().Action);
        Assert.Equal((1, 1), (report.Shortest!.Count, report.Shortest[0].Action));
        Assert.Equal(GreedyEnd.Exit, report.GreedyEnd);
        Assert.True(report.Exhaustive);
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// In order: one step lands on T; the third of four plays already enters E; from the tile left
    /// of the centre, two steps would end in the far wall; and MoveForward3 is not in the stack.
    /// </summary>
    [Theory]
    [InlineData("MoveForward1", "play 1, MoveForward1: died")]
    [InlineData("MoveDiagonalLeft MoveForward1 MoveDiagonalRight MoveForward1", "play 3, MoveDiagonalRight: the exit is reached early")]
    [InlineData("MoveDiagonalLeft MoveForward1 MoveForward2", "play 3, MoveForward2: refused")]
    [InlineData("MoveForward3", "play 1, MoveForward3: not in the hand")]
    public void A_stored_solution_that_fails_is_reported_at_the_play_that_fails_it(string plays, string detail)
    {
        UseLevels(Level(Cracked, ["MoveForward2", "MoveDiagonalLeft", "MoveDiagonalRight", "MoveForward1", "MoveForward1"], [plays.Split(' ')]));

        var report = LevelChecker.Check(4, new CheckOptions { SkipSearch = true });

        var stored = Assert.Single(report.StoredSolutions);
        Assert.False(stored.ReachesExit);
        Assert.Equal(detail, stored.Detail);
        Assert.False(report.Passes);
    }

    [Fact]
    public void A_search_cut_by_its_budget_says_so_and_proves_nothing()
    {
        // The stack is one the full search solves in three plays, so Solvable being false below
        // means "not found", and Exhaustive being false is what tells this from a proof.
        UseLevels(Level(Cracked, ["MoveForward2", "MoveDiagonalLeft", "MoveDiagonalRight", "MoveForward1", "MoveForward1"], [["MoveForward1"]]));

        var report = LevelChecker.Check(4, new CheckOptions { PlayBudget = 3 });

        Assert.False(report.Exhaustive);
        Assert.False(report.Solvable);
        Assert.Contains("no solution found within the budget", report.ToString());
        Assert.False(report.Passes);
    }
}
