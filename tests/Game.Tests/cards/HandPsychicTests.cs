/*
 * Checks the two-stage play of a psychic card, which is held after being played and ends either in
 * a cancel or in a commit. The constructor deals Psy, A, B, C, D with a recording action on Psy,
 * so the tests can read which calls it received and in what order. Both tests begin with
 * PlayPsychic, which leaves the card held and the cancel card present, then take one of the
 * endings and check the hand, the used cards and the rewind stack.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class HandPsychicTests : GameTest
{
    readonly RecordingAction power;
    readonly HandRig rig;

    public HandPsychicTests()
    {
        power = DataAsset.Create<RecordingAction>();
        power.name = "block";
        var stack = new List<CardDefinition> { CardKit.Card("Psy", ECardType.Attack, power) };
        stack.AddRange(CardKit.Letters(6));
        rig = HandRig.Build(stack);
        rig.Deal();
    }

    /// <summary>
    /// Previews and plays slot 0 and asserts the held state: the hand stays unlocked, so another
    /// card can still be pressed, and no undo entry exists yet. The card is returned because a
    /// commit later replaces it in the slot.
    /// </summary>
    Card PlayPsychic()
    {
        var card = rig.Hand.Cards[0];
        card.SetCardPreview();
        rig.Play(0);
        Assert.Same(card, rig.Hand.psycCard);
        Assert.NotNull(rig.Hand.cancelCard);
        Assert.False(rig.Hand.Locked);
        Assert.True(rig.Rewind.CardStackEmpty);
        return card;
    }

    [Theory]
    [InlineData("cancel card")]
    [InlineData("press another card")]
    [InlineData("rewind request")]
    [InlineData("controller deselect")]
    [InlineData("pause menu")]
    [InlineData("clear")]
    public void A_cancelled_psychic_card_leaves_no_undo_entry_returns_to_its_slot_and_never_acts(string path)
    {
        var card = PlayPsychic();
        int cancelled = 0;
        rig.Hand.onCardPreviewCanceled.AddListener(() => cancelled++);
        // Forced to false so that finding it true afterwards proves the cancel itself restored it.
        RewindStack.rewindAvailable = false;

        switch (path)
        {
            // The cancel card occupies no hand slot, hence the index -1.
            case "cancel card": rig.Hand.inputManager.TryExecuteCard(rig.Hand.cancelCard!.transform, -1); break;
            case "press another card":
                rig.Pointer.MouseMove(rig.ScreenOf(1).X, rig.ScreenOf(1).Y);
                rig.Pointer.MouseDown();
                Frame();
                break;
            case "rewind request": rig.Rewind.ExecuteStack(); break;
            case "controller deselect": rig.Hand.DeSelectCard(); break;
            case "pause menu": rig.Hand.CancelPsycCard(); break;
            case "clear": rig.Hand.ClearCards(); break;
        }
        // Runs past the execution delay, so an action still pending after the cancel would be
        // recorded, and gives the cards time to travel back.
        EngineRuntime.StepSeconds(HandRig.ExecutionDelay + 1.5f);

        Assert.Null(rig.Hand.psycCard);
        Assert.Equal(1, cancelled);
        Assert.True(RewindStack.rewindAvailable);
        Assert.False(rig.Hand.Locked);
        // Closes any group still open; a leftover one with content would then appear on the stack.
        rig.Rewind.EndGroup();
        Assert.True(rig.Rewind.CardStackEmpty);
        Assert.Empty(rig.Hand.UsedCards);
        Assert.DoesNotContain("act:block", power.Calls);
        Assert.Contains("unpreview:block", power.Calls);
        Assert.True(rig.Hand.cancelCard);
        Assert.True(Vector3.Distance(rig.Deck.transform.position, rig.Hand.cancelCard!.transform.position) < 0.05f);
        // Clearing empties the hand, so there is no slot to which the card could have returned.
        if (path == "clear") return;
        Assert.Same(card, rig.Hand.Cards[0]);
        Assert.True(Vector3.Distance(rig.Hand.RestPosition(0), card.transform.position) < 1e-3f);
    }

    [Fact]
    public void A_psychic_card_acts_after_the_delay_and_its_commit_opens_the_group_with_its_slot_and_draws_into_it()
    {
        var card = PlayPsychic();
        EngineRuntime.StepSeconds(HandRig.ExecutionDelay + 0.1f);
        // The action runs once the delay has passed, but the card is still held. Only the
        // completion call below uses it up.
        Assert.Equal(["preview:block", "act:block"], power.Calls);

        rig.Hand.CompletePsycCardUsage();

        Assert.Null(rig.Hand.psycCard);
        Assert.Equal("Psy", string.Concat(rig.UsedNames));
        // E, the sixth stack entry, is drawn into slot 0, which moves the pointer from 5 to 6.
        Assert.Equal("EABCD", string.Concat(rig.HandNames));
        Assert.Equal(6, rig.Stack.currentCardPointer);
        rig.Rewind.EndGroup();
        var (slot, group) = rig.Rewind.cardStack.Peek();
        Assert.Equal(0, slot);
        Assert.Same(card.cardDefinition, group.definition);
        Assert.Equal(Deck.Return, rig.Deck.AnimationState(rig.Hand.cancelCard!.transform));
        EngineRuntime.StepSeconds(1.5f);
        // The used card is destroyed after its exit, whereas the cancel card only returns to the
        // deck and is kept for the next psychic play.
        Assert.False(card);
        Assert.True(rig.Hand.cancelCard);

        // With no card held, both calls must do nothing; a second completion would otherwise
        // record Psy twice.
        rig.Hand.CompletePsycCardUsage();
        rig.Hand.CancelPsycCard();
        Assert.Equal("Psy", string.Concat(rig.UsedNames));
    }
}
