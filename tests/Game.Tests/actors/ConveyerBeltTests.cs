/*
 * Checks conveyer belts through whole world turns: what they pick up, where they carry it, what
 * they record and how a rewind undoes it. A test builds a level with the patrol fixture, places
 * belts and items, and steps a few frames so that the belts notice what lies on them. A turn then
 * carries each item one cell and leaves undo steps on the rewind stack. Most tests use the
 * fixture's Turn and Rewind; those that look inside a turn start it by hand.
 */
using Corvella;
using Corvella.GamePlay.ConveyerBelts;
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class ConveyerBeltTests : GameTest
{
    /// <summary>
    /// Start cell for the cat in tests where it must not touch a belt.
    /// </summary>
    static readonly Vector3 FarAway = new(10, 0, 10);

    static ConveyerBeltVolume Belt(Vector3 at, float yaw = 0f) =>
        EngineObject.Instantiate(Resources.Load<GameObject>("Templates/LevelBelt")!, at, Quat.Euler(0, yaw, 0)).GetComponent<ConveyerBeltVolume>()!;

    /// <summary>
    /// The box spans 0 to 0.6 in height and 0.3 to each side, so it rests on the floor and stays
    /// well inside its own cell.
    /// </summary>
    static ConveyerBeltItem Item(Vector3 at)
    {
        var go = new GameObject("Box");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.3f, 0);
        box.size = new Vector3(0.6f, 0.6f, 0.6f);
        return go.AddComponent<ConveyerBeltItem>();
    }

    /// <summary>
    /// Reads the steps recorded for one object under the newest card, so a card must already be on
    /// the stack. Owners are compared by reference.
    /// </summary>
    static IEnumerable<RewindAction> Steps(RewindStack rewind, GameObject owner) =>
        rewind.cardStack.Peek().group.actionsThisTrun!.actionList.Where(p => ReferenceEquals(p.Key, owner)).SelectMany(p => p.Value);

    /// <summary>
    /// Yaw, then the expected move in x and z. A yaw of 90 carries an item from (2, 2) to (3, 2).
    /// </summary>
    public static TheoryData<float, float, float> Headings => new() { { 0, 0, 1 }, { 90, 1, 0 }, { 180, 0, -1 }, { 270, -1, 0 } };

    [Theory, MemberData(nameof(Headings))]
    public void A_turned_belt_carries_an_item_onto_the_next_cell_along_its_heading_and_the_rewind_brings_it_back(float yaw, float dx, float dz)
    {
        var f = new PatrolFixture(FarAway);
        var belt = Belt(new Vector3(2, 0, 2), yaw);
        var item = Item(new Vector3(2, 0, 2));
        Frame(3);
        Assert.Equal([item], belt.itemsOnBelt);
        Assert.False(f.Level.ValidTile(new Vector3(2, 0, 2)), "an item leaves its cell open");

        f.Turn();
        var landed = new Vector3(2 + dx, 0, 2 + dz);
        Assert.Equal(landed, PatrolFixture.Rounded(item.transform.position));
        // Rounding alone would accept an item almost half a cell off, so the exact distance is
        // checked as well.
        Assert.True(Vector3.Distance(landed, item.transform.position) < 1e-4f, "the carry stops short of the cell");
        Assert.False(f.Level.ValidTile(landed), "the preview does not see the item where it stands");
        Assert.Empty(belt.itemsOnBelt);
        Assert.Equal(0, f.Level.WorldTurnObjectsUpdating);

        f.Rewind();
        Assert.Equal(new Vector3(2, 0, 2), item.transform.position);
        // The belt takes the returned item back onto its list over the following frames, not
        // within the rewind itself.
        Frame(2);
        Assert.Equal([item], belt.itemsOnBelt);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_step_holds_the_busy_count_from_its_start_to_its_end_also_on_an_empty_belt_and_after_a_kill_of_the_level_routines()
    {
        _ = new PatrolFixture(FarAway);
        var level = LevelManager.Instance!;
        var empty = Belt(new Vector3(0, 0, 0));
        var loaded = Belt(new Vector3(4, 0, 0));
        var item = Item(new Vector3(4, 0, 0));
        int starts = 0, stops = 0;
        empty.OnConveyerBeltStart.AddListener(() => starts++);
        empty.OnConveyerBeltStop.AddListener(() => stops++);
        Frame(3);

        // The belts are run directly, without a turn, so the busy count comes from these two
        // alone: each adds one as soon as it starts, even with nothing to carry.
        empty.Execute();
        loaded.Execute();
        Assert.Equal((1, 0, 2), (starts, stops, level.WorldTurnObjectsUpdating));
        EngineRuntime.StepSeconds(0.5f, Dt);
        // Killing the level routines half way ends one of the two holds within two frames and
        // leaves the other. After a further 0.6 s both are released, and the empty belt has
        // stopped exactly once.
        Routines.Kill(UndoableStep.LevelTag);
        Frame(2);
        Assert.Equal(1, level.WorldTurnObjectsUpdating);
        EngineRuntime.StepSeconds(0.6f, Dt);
        Assert.Equal((1, 1, 0), (starts, stops, level.WorldTurnObjectsUpdating));
        Assert.NotEqual(new Vector3(4, 0, 0), item.transform.position);
    }

    [Fact]
    public void An_item_listed_twice_is_carried_once()
    {
        var f = new PatrolFixture(FarAway);
        var belt = Belt(Vector3.Zero);
        var item = Item(Vector3.Zero);
        Frame(3);
        // Registering again may be ignored for an item already on the belt, so the second line
        // adds it to the list directly. Two carries would end at z 2 instead of 1.
        belt.RegisterObject(item);
        belt.itemsOnBelt.Add(item);

        f.Turn();
        Assert.Equal(new Vector3(0, 0, 1), PatrolFixture.Rounded(item.transform.position));
    }

    [Fact]
    public void The_cat_rides_without_its_highlight_keeps_its_cell_open_and_its_carry_is_undone_before_its_own_steps()
    {
        var f = new PatrolFixture(Vector3.Zero);
        f.Cat.gameObject.AddComponent<ConveyerBeltItem>();
        Belt(Vector3.Zero);
        Frame(3);
        // Unlike a box, the cat must not close the cell it stands on, even though it is a belt
        // item here.
        Assert.True(f.Level.ValidTile(Vector3.Zero), "the cat blocks its own cell");

        // The turn is started by hand because the highlight has to be seen off 0.3 s into the
        // carry and on again once rewinding is possible.
        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Game.EndTurn(false);
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.False(f.Cat.HighlightEnabled);
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable, 20f, Dt));
        Assert.True(f.Cat.HighlightEnabled);
        Assert.Equal(new Vector3(0, 0, 1), PatrolFixture.Rounded(f.Cat.transform.position));
        Assert.All(Steps(f.Core.Rewind, f.Cat.gameObject), s => Assert.False(s.isPlayerAction));

        f.Rewind();
        Assert.Equal(Vector3.Zero, f.Cat.transform.position);
    }

    [Theory, InlineData(true), InlineData(false)]
    public void A_psy_block_is_undone_with_the_cat_only_while_the_cat_stands_on_it(bool catOnTop)
    {
        var f = new PatrolFixture(FarAway);
        Belt(Vector3.Zero);
        var block = Item(Vector3.Zero);
        block.gameObject.AddComponent<PsyBarier>();
        var top = new GameObject("Top");
        top.transform.SetParent(block.transform, false);
        // The cat itself is far away, so this flag alone decides whether the block's step counts
        // as a player action.
        top.AddComponent<TriggerMoveOnFrameEnd>().playerOnTop = catOnTop;
        Frame(3);

        f.Turn();
        // Comparing with a list of one also requires that the block recorded exactly one step.
        Assert.Equal([catOnTop], Steps(f.Core.Rewind, block.gameObject).Select(s => s.isPlayerAction));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void An_undone_carry_jumps_back_when_skipped_and_otherwise_takes_a_third_of_the_step(bool skip)
    {
        var f = new PatrolFixture(FarAway);
        Belt(Vector3.Zero);
        var item = Item(Vector3.Zero);
        Frame(3);
        f.Turn();
        var step = Steps(f.Core.Rewind, item.gameObject).Single();

        bool done = false;
        var oca = new OnCompleteAction();
        oca.AddListener(() => done = true);
        // The undo step is called directly, outside the rewind stack, to time it alone. Skipped,
        // it reports completion before the call returns; otherwise it is still running at 0.25 s
        // and done by 0.37 s.
        step.rewindAction(item.gameObject, oca, skip);
        Assert.Equal(skip, done);
        if (!skip)
        {
            EngineRuntime.StepSeconds(0.25f, Dt);
            Assert.False(done);
            EngineRuntime.StepSeconds(0.12f, Dt);
            Assert.True(done);
        }
        Assert.Equal(Vector3.Zero, item.transform.position);
    }

    [Fact]
    public void A_destroyed_item_leaves_the_belt_and_its_undo_still_completes()
    {
        var f = new PatrolFixture(FarAway);
        var belt = Belt(Vector3.Zero);
        var item = Item(Vector3.Zero);
        Frame(3);
        f.Turn();
        var go = item.gameObject;
        // The first turn left the item at z 1, so the second belt is placed under it and given
        // time to list it before the item is destroyed.
        Belt(new Vector3(0, 0, 1));
        Frame(3);
        EngineObject.Destroy(go);
        Frame(3);
        f.Turn();
        Assert.Empty(belt.itemsOnBelt);

        // Two turns were played, so two rewinds are needed. The second meets the step of the
        // destroyed item, which must still complete or the stack would go on refusing.
        f.Rewind();
        f.Rewind();
        Assert.Empty(EngineRuntime.Faults);
        Assert.Null(f.Core.Rewind.RefusalReason());
    }

    [Fact]
    public void The_belt_look_plays_its_curve_each_world_turn_and_its_undo_plays_it_back()
    {
        var f = new PatrolFixture(FarAway);
        var belt = Belt(Vector3.Zero);
        Frame(3);
        var chevrons = belt.GetComponentsInChildren<ConveyerBeltAnimator>();
        Assert.NotEmpty(chevrons);
        Assert.All(chevrons, c => Assert.Single(c.shaderParams));

        f.Core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        f.Core.Game.EndTurn(false);
        // The chevrons need not light at the same moment, so the highest value of each is kept
        // over 70 frames, about 1.17 s, instead of sampling one instant.
        var peaks = chevrons.Select(_ => 0f).ToArray();
        for (int i = 0; i < 70; i++)
        {
            Frame();
            for (int c = 0; c < chevrons.Length; c++) peaks[c] = MathF.Max(peaks[c], chevrons[c].shaderParams[0].GetFloat("_Boost"));
        }
        Assert.All(peaks, p => Assert.True(p > 1f, "a chevron did not light"));
        Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable, 20f, Dt));
        f.Rewind();
        // After the rewind the boost must be back at 0, to three decimals, on every chevron.
        Assert.All(chevrons, c => Assert.Equal(0f, c.shaderParams[0].GetFloat("_Boost"), 3));
    }
}
