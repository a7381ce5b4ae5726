/*
 * Checks how psychic actions hook into the cat's turn event and how a summoned block comes into
 * being. SpawnBlock and Act add a listener to onPlayerTurnAction, which goes away when the event
 * fires or the action is cancelled. The block itself is created later by a routine tagged
 * UndoableStep.LevelTag, so killing that tag drops a block still to come. The tests count
 * listeners and search the scene for PsyBarier objects to see both effects.
 */
using Corvella;
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class PsychicActionTests : GameTest
{
    readonly Fixture.Core core;
    readonly Player cat;
    readonly PsyAction block;
    readonly KineticManipulator kinetic;

    public PsychicActionTests()
    {
        core = Fixture.GameCore();
        (_, cat) = Fixture.Level();
        block = DataAsset.Create<PsyAction>();
        block.name = "Psy";
        var template = new GameObject("Block Template");
        // Stays inactive so that the template is not counted by the PsyBarier searches, which
        // expect an empty scene before the block is made.
        template.SetActive(false);
        template.AddComponent<BoxCollider>();
        template.AddComponent<PsyBarier>();
        block.psyBlockPrefab = template;
        kinetic = new GameObject("Kinetic").AddComponent<KineticManipulator>();
        Frame();
    }

    static int Listeners(EngineEvent e) => e.RuntimeListenerCount;

    [Fact]
    public void Each_summons_adds_one_listener_to_the_cats_turn_action_that_acts_once_and_goes()
    {
        // Counts are compared with this starting value, since the cat's event may already have
        // listeners of its own.
        int before = Listeners(cat.onPlayerTurnAction);
        for (int round = 0; round < 3; round++)
        {
            block.SpawnBlock(cat.gameObject, 2f, 2f, cat.onPlayerTurnAction);
            Assert.Equal(before + 1, Listeners(cat.onPlayerTurnAction));
            // Switched off first, so finding it active after the event proves that the listener
            // ran.
            kinetic.gameObject.SetActive(false);
            cat.onPlayerTurnAction.Invoke();
            Assert.True(kinetic.gameObject.activeSelf);
            Assert.Equal(before, Listeners(cat.onPlayerTurnAction));
            // Drops the block this round still has pending, so that it cannot appear during the
            // next one.
            Routines.Kill(UndoableStep.LevelTag);
        }
    }

    [Fact]
    public void A_cancelled_play_takes_its_listener_off_the_cats_turn_action()
    {
        int before = Listeners(cat.onPlayerTurnAction);
        var dash = DataAsset.Create<PsyDashAction>();
        var drag = DataAsset.Create<PsyKineticAction>();
        dash.Act(cat.gameObject, cat.onPlayerTurnAction, false);
        drag.Act(cat.gameObject, cat.onPlayerTurnAction, false);
        block.SpawnBlock(cat.gameObject, 2f, 2f, cat.onPlayerTurnAction);
        // One listener for each of the three plays; each CancelAction below must take off its own
        // and no other.
        Assert.Equal(before + 3, Listeners(cat.onPlayerTurnAction));
        dash.CancelAction();
        drag.CancelAction();
        block.CancelAction();
        Assert.Equal(before, Listeners(cat.onPlayerTurnAction));
        Assert.True(drag.active); // nothing cleared it: its play never completed
    }

    [Fact]
    public void A_reset_during_the_quarter_second_before_the_block_leaves_no_block()
    {
        block.SpawnBlock(cat.gameObject, 2f, 2f, cat.onPlayerTurnAction);
        Frame(5);
        Routines.Kill(UndoableStep.LevelTag); // what a level reset does
        // Runs past the quarter second, when the block would have appeared had its routine lived.
        // The spawning flag must be down as well, since it is static and would outlast this block.
        Frame(30);
        Assert.Empty(EngineObject.FindObjectsByType<PsyBarier>());
        Assert.False(PsyBarier.SpawningInBlock);
    }

    [Fact]
    public void The_block_is_made_a_quarter_second_after_the_choice_above_the_tile_and_falls_to_its_drop_point()
    {
        cat.transform.position = new Vector3(0f, 0f, 0f);
        block.spawnHeightOffset = 3f;
        block.targetPos = new Vector3(2f, 0f, 2f);
        block.SpawnBlock(cat.gameObject, 2f, 2f, cat.onPlayerTurnAction);
        // Still short of the quarter second, so an empty search here shows that the block waits.
        Frame(10);
        Assert.Empty(EngineObject.FindObjectsByType<PsyBarier>());
        Assert.True(EngineRuntime.StepUntil(() => EngineObject.FindObjectsByType<PsyBarier>().Length > 0, 1f, Dt));
        var made = EngineObject.FindObjectsByType<PsyBarier>().Single();
        Assert.Equal(new Vector3(2f, 0f, 2f), made.endPosition);
        // The start is the target raised by spawnHeightOffset: (2, 0, 2) plus 3 gives (2, 3, 2).
        // The block has only just begun to fall, so the spawning flag is still up.
        Assert.Equal(new Vector3(2f, 3f, 2f), made.startPosition);
        Assert.True(PsyBarier.SpawningInBlock);
    }
}
