/*
 * Follows psychic blocks through summoning, counting down, breaking and rewinding. Summon and
 * WorldTurn each push one null card and end one turn, so each Rewind call takes back exactly one
 * of them. TurnOver waits for the world turn and any breaking block, and Floor refreshes the
 * level's cached positions before asking about a tile. The live block and the summoning and
 * destroying flags are static on PsyBarier, which is why one test checks that a new level clears
 * them.
 */
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>A block's life on a level whose baked floor is all holes: a block is the only floor there is.</summary>
public class PsyBlockLifeTests : GameTest
{
    readonly Fixture.Core core;
    readonly LevelManager level;
    readonly Player cat;

    public PsyBlockLifeTests()
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.1f);
        core.Game.defaultWorldTurnDuration = 0.1f;
        (level, cat) = Fixture.Level(allValid: false);
        cat.transform.position = new Vector3(0f, 0f, 0f);
        Frame(3);
        // Set by hand so that the tests start with rewinding allowed.
        RewindStack.rewindAvailable = true;
    }

    /// <summary>
    /// Builds a block three units above its target, so one for (2, 0, 0) starts at (2, 3, 0) and
    /// has a way to fall. It is activated only after its parts and fields are in place.
    /// </summary>
    static PsyBarier Block(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = at + new Vector3(0f, 3f, 0f);
        go.AddComponent<BoxCollider>();
        go.AddComponent<MeshRenderer>();
        var cell = new GameObject("Cell");
        cell.transform.SetParent(go.transform, false);
        var block = go.AddComponent<PsyBarier>();
        block.validTransform = cell.transform;
        block.destructionStartShaderProperty = ["_Break"];
        // Pairs with the single shader property above: the value rises from 0 to 1 over 0.3, which
        // keeps the break short.
        block.destructionCurves = [AnimationCurve.Linear(0f, 0f, 0.3f, 1f)];
        go.SetActive(true);
        return block;
    }

    /// <summary>A card-less turn that summons a block at <paramref name="at"/>; its world turn starts once it stands.</summary>
    PsyBarier Summon(string name, Vector3 at)
    {
        core.Rewind.AddNullCardToStack(false);
        RewindStack.rewindAvailable = false;
        var block = Block(name, at);
        int stood = 0;
        // Attached before the routine starts so that the finish cannot be missed. Ending the turn
        // from here makes the new block's first world turn follow its landing.
        block.onSpawnFinished.AddListener(() =>
        {
            stood++;
            core.Game.EndTurn(false);
        });
        block.StartRoutine(at);
        Assert.True(PsyBarier.SpawningInBlock);
        Assert.True(EngineRuntime.StepUntil(() => stood == 1, 10f, Dt), "the block never stood");
        Assert.False(PsyBarier.SpawningInBlock);
        Assert.True(TurnOver());
        // Checked again after the turn, as a second finish event would also end a second turn.
        Assert.Equal(1, stood);
        return block;
    }

    /// <summary>
    /// Waits on both conditions because a block can still be breaking when the world turn itself is
    /// done. Returns false if ten seconds pass first.
    /// </summary>
    bool TurnOver() => EngineRuntime.StepUntil(() => !core.Game.WorldTurnRunning && !PsyBarier.destroyingABlock, 10f, Dt);

    void WorldTurn()
    {
        core.Rewind.AddNullCardToStack(false);
        core.Game.EndTurn(false);
        Assert.True(TurnOver());
    }

    void Rewind()
    {
        // Asserted first so that a refused rewind fails here with its reason instead of as a wrong
        // state later.
        Assert.Null(core.Rewind.RefusalReason());
        core.Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !core.Rewind.RewindInProgress && !core.Rewind.isRewinding, 10f, Dt), "the rewind did not end");
    }

    bool Floor(Vector3 at)
    {
        // The cache has to be refreshed before the query, since blocks come and go between calls
        // and the answer would otherwise reflect an earlier floor.
        level.CachePositions();
        return level.ValidTile(at);
    }

    /// <summary>
    /// The count reads 1 after the summoning turn and 2 after the next, and the third turn breaks
    /// the block. Three rewinds walk back through 2 and 1 to no block at all.
    /// </summary>
    [Fact]
    public void A_block_stands_for_two_player_turns_breaks_at_the_third_world_turn_and_takes_its_floor_with_it()
    {
        var at = new Vector3(2f, 0f, 0f);
        Assert.False(Floor(at));
        var block = Summon("Block", at);
        Assert.Equal(1, block.currentTurn); // its own world turn counts
        Assert.True(Floor(at));
        WorldTurn();
        Assert.Equal(2, block.currentTurn);
        Assert.True(block.gameObject.activeSelf);

        core.Rewind.AddNullCardToStack(false);
        core.Game.EndTurn(false);
        // No frame has run since EndTurn, so the break and the level update must begin within that
        // call.
        Assert.True(PsyBarier.destroyingABlock);
        Assert.True(level.LevelUpdating);
        Assert.True(TurnOver());
        Assert.False(block.gameObject.activeSelf);
        Assert.False(Floor(at));
        Assert.Null(PsyBarier.Instance);

        Rewind();
        Assert.True(block.gameObject.activeSelf);
        Assert.Equal(2, block.currentTurn);
        Assert.True(Floor(at));
        Assert.Same(block, PsyBarier.Instance);
        Rewind();
        Assert.Equal(1, block.currentTurn);
        Rewind();
        Assert.False(block.gameObject.activeSelf);
        Assert.False(Floor(at));
        Assert.Null(PsyBarier.Instance);
        // Three turns pushed three entries, and three rewinds have used them up.
        Assert.True(core.Rewind.CardStackEmpty);
    }

    [Fact]
    public void A_new_summons_breaks_the_live_block_whose_countdown_then_leaves_the_new_one_alone_and_a_rewind_brings_it_back()
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(4f, 0f, 0f);
        var first = Summon("First", a);
        var second = Summon("Second", b);
        Assert.False(first.gameObject.activeSelf);
        Assert.True(first.isDestroyed);
        Assert.False(Floor(a));
        Assert.True(Floor(b));
        Assert.Same(second, PsyBarier.Instance);

        // the old block's count reaches its end: the live block, its marker and its floor stay
        WorldTurn();
        // The first block goes on counting although it is inactive and destroyed, so its end must
        // not clear Instance or the floor that now belong to the second.
        Assert.True(first.currentTurn >= first.maxTurns);
        Assert.Same(second, PsyBarier.Instance);
        Assert.True(Floor(b));

        // The first rewind undoes the plain world turn and the second undoes the second summons.
        // The first block's own summons stays on the stack, so that block is live again.
        Rewind();
        Rewind();
        Assert.True(first.gameObject.activeSelf);
        Assert.False(first.isDestroyed);
        Assert.False(second.gameObject.activeSelf);
        Assert.True(Floor(a));
        Assert.False(Floor(b));
        Assert.Same(first, PsyBarier.Instance);
    }

    [Fact]
    public void A_block_breaking_under_the_cat_drops_it_and_a_rewind_catches_it()
    {
        var body = cat.gameObject.AddComponent<Rigidbody>();
        // Starts as a body that physics leaves alone, so that both the drop and its undo show as a
        // change of these two settings.
        body.isKinematic = true;
        body.useGravity = false;
        // Placed at the origin, where the constructor put the cat. This summons and the two turns
        // after it make the three world turns a block lasts.
        var block = Summon("Block", Vector3.Zero);
        WorldTurn();
        WorldTurn();
        Assert.False(block.gameObject.activeSelf);
        Assert.False(body.isKinematic);
        Assert.True(body.useGravity);
        Rewind();
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
    }

    [Theory]
    [InlineData("summoning")]
    [InlineData("destroying")]
    public void A_level_that_loads_or_resets_clears_the_flags_a_cut_short_block_left(string stage)
    {
        // Only one stage is started per case, and a single frame leaves it unfinished with its
        // static flag raised.
        var block = Block("Block", new Vector3(2f, 0f, 0f));
        if (stage == "summoning") block.StartRoutine(new Vector3(2f, 0f, 0f));
        else PsyBarier.DestroySelf(block);
        Frame();
        Assert.True(PsyBarier.SpawningInBlock || PsyBarier.destroyingABlock);
        // Killing the routine keeps it from reaching its own end, so the flag has to be cleared
        // elsewhere.
        Routines.Kill(UndoableStep.LevelTag);
        EngineObject.Destroy(block.gameObject);
        EngineObject.Destroy(level.gameObject);
        Frame();
        var next = new GameObject("Next Level").AddComponent<LevelManager>();
        // No frame runs after the new manager is added, so the flags must be down by the time
        // AddComponent returns.
        Assert.False(PsyBarier.SpawningInBlock);
        Assert.False(PsyBarier.destroyingABlock);
        Assert.False(next.LevelUpdating);
    }
}
