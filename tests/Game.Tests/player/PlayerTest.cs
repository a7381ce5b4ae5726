using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// The game core, a level of 11 by 11 cells around the origin (every baked cell valid unless a row map says
/// otherwise) and the cat made from its template at the origin, started.
/// </summary>
public abstract class PlayerTest : GameTest
{
    protected readonly Fixture.Core core;
    protected LevelManager level;
    protected readonly Player cat;

    /// <summary>With <paramref name="levelScene"/> the level comes from that fixture scene instead.</summary>
    protected PlayerTest(string? levelScene = null)
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        core.Game.settings!.worldTurnStartDelay = 0.25f;
        core.Game.defaultWorldTurnDuration = 0.25f;
        cat = SpawnCat();
        if (levelScene is null)
        {
            level = new GameObject("Level").AddComponent<LevelManager>();
            level.levelSize = new Vector2Int(11, 11);
            level.tileListValidity = Enumerable.Repeat(true, 121).ToArray();
        }
        else
        {
            LoadFixtureScene(levelScene);
            level = LevelManager.Instance!;
        }
        Frame();
        level.levelTollerance = 0.25f;
        level.CachePositions();
    }

    /// <summary>The cat's template, placed at the origin facing +z.</summary>
    protected static Player SpawnCat()
    {
        var template = Resources.Load<GameObject>("Templates/Player") ?? throw new InvalidOperationException("no cat template");
        var go = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        go.name = "Player";
        return go.GetComponent<Player>()!;
    }

    /// <summary>Marks cells of the baked grid blocked, each given as [x, z].</summary>
    protected void Block(params int[][] cells)
    {
        foreach (var c in cells) level.SetValidaty(new Vector3(c[0], 0, c[1]), false);
    }

    protected static void Seconds(float s) => EngineRuntime.StepSeconds(s, Dt);

    protected static bool Until(Func<bool> condition, float seconds = 10f) => EngineRuntime.StepUntil(condition, seconds, Dt);

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    protected void Rewind()
    {
        Assert.Null(core.Rewind.RefusalReason());
        core.Rewind.ExecuteStack();
        Assert.True(Until(() => !core.Rewind.RewindInProgress));
    }

    /// <summary>Opens a card group as the hand does when a card is played.</summary>
    protected void PlayCard()
    {
        core.Rewind.AddCardToStack(null, 0, ENullCardType.Power);
        RewindStack.rewindAvailable = false;
        core.Game.StartPlayerTurn(true);
    }
}
