/*
 * Checks a card that carries two actions and sweeps between them: how time picks the side, which
 * action runs once the card is played, and how a guide limits the choice. The constructor deals a
 * new hand for each test case with the choice card in slot 0, and both actions record their calls
 * so that a test can see which one ran.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class CardChoiceTests : GameTest
{
    readonly RecordingAction first, second;
    readonly HandRig rig;

    public CardChoiceTests()
    {
        first = DataAsset.Create<RecordingAction>();
        first.name = "first";
        first.actionType = EActionType.Utility;
        second = DataAsset.Create<RecordingAction>();
        second.name = "second";
        second.actionType = EActionType.Utility;
        var stack = new List<CardDefinition> { CardKit.Card("Choice", ECardType.Utility, first, second) };
        stack.AddRange(CardKit.Letters(6));
        rig = HandRig.Build(stack);
        // A straight curve one second long makes the blend equal to the time, so the times in the
        // tests can be read as blend values.
        rig.Hand.settings!.choiceTransitionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        rig.Hand.settings.RefreshChoiceTransitionDuration();
        rig.Deal();
    }

    Card Choice => rig.Hand.Cards[0];

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(1.51f, 0)]
    [InlineData(2.49f, 0)]
    [InlineData(2.5f, 1)]
    public void A_choice_card_sweeps_back_and_forth_between_its_actions(float time, int chosen)
    {
        // The time runs up for one second and back for the next: 1.51 folds to 0.49 and gives the
        // first action, 2.5 folds to 0.5 and gives the second. Exactly one half belongs to the
        // second.
        Choice.UpdateChoice(time);

        Assert.Equal(chosen, Choice.chosenAction);
        float p = Choice.choiceTransitionPercentage;
        Assert.Equal(1f - p, Choice.cardMaterials.Single().GetFloat("_Step"), 4);
    }

    [Fact]
    public void A_choice_card_alternates_by_itself_while_in_the_hand()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 150; i++)
        {
            Frame();
            seen.Add(Choice.chosenAction);
        }
        Assert.Equal([0, 1], seen.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_action_carried_out_is_the_one_chosen_at_release(int atRelease)
    {
        Assert.True(EngineRuntime.StepUntil(() => Choice.chosenAction == atRelease, 5f, Dt));
        // Kept because the property reads slot 0 anew each time, and playing the card takes it out
        // of that slot.
        var card = Choice;

        rig.Play(0);
        // the blend would have flipped the choice during the card-execution delay
        EngineRuntime.StepSeconds(HandRig.ExecutionDelay + 1.2f);

        Assert.Equal(atRelease, card.chosenAction);
        Assert.Equal([atRelease == 0 ? "act:first" : "act:second"], first.Calls.Concat(second.Calls));
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    public void A_guided_choice_card_is_played_only_on_its_guided_side(int highlight, int chosen, bool accepted)
    {
        var card = Choice;
        // The sweep is stopped first, or it could overwrite the side that the test sets by hand. A
        // highlight of -1 accepts either side.
        card.FreezeChoice();
        card.HighlightCard(highlight);
        card.chosenAction = chosen;

        Assert.Equal(accepted, card.ExecuteCard());
        // Only a card whose execution was accepted has something to cancel, so both calls give the
        // same answer.
        Assert.Equal(accepted, card.CancelExecution());
    }
}
