/*
 * Drives a card hand through whole turns and checks what each play leaves behind. HandRig builds
 * the hand, the cat and the rewind stack; the tests deal, play through taps or direct calls, then
 * step the engine until the turn ends or a time limit passes. One test covers plays during the
 * deal, one covers cards whose action cannot run or never reports completion, and one covers an
 * execution dropped between the play and its start. Turn ends are counted through listeners on the
 * game's events, which must be added before the play.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>What an accepted play owes the turn: one undo group, a turn that ends, nothing left to act after a clear.</summary>
public class PlayTurnTests : GameTest
{
    /// <summary>A press and release over a slot, as the player makes it.</summary>
    static void Tap(HandRig rig, int slot)
    {
        // The slot is turned into a screen position at the moment of the tap, so the card must
        // already be in the hand. The frames between press and release let the hand see them as
        // separate events.
        var at = rig.ScreenOf(slot);
        rig.Pointer.MouseMove(at.X, at.Y);
        rig.Pointer.MouseDown();
        Frame(3);
        rig.Pointer.MouseUp();
        Frame();
    }

    [Fact]
    public void Plays_during_the_deal_are_refused_quietly_and_the_first_play_after_it_is_one_undo_group()
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        int errors = 0;
        rig.Hand.onCardError.AddListener(() => errors++);
        // a slow deal, so that its first card rests in its slot while the others are still to come
        var settings = rig.Hand.Settings!;
        // The old interval is kept and put back in the finally block, so a failed wait cannot
        // leave the slow deal in the settings.
        float between = settings.secondsBetweenInitialCardSpawn;
        settings.secondsBetweenInitialCardSpawn = 1f;
        try
        {
            rig.Hand.SpawnInitialHand();
            // Waits for two cards, with the first no longer animating, so that a refusal below
            // comes from the deal and not from a card still in flight.
            Assert.True(EngineRuntime.StepUntil(() => rig.Hand.Cards.Count >= 2 && rig.Deck.AnimationState(rig.Hand.Cards[0].transform) < 0, 5f, Dt));
        }
        finally { settings.secondsBetweenInitialCardSpawn = between; }
        Assert.True(rig.Hand.Dealing);

        // Four routes to a play are tried while the deal runs: a tap, the rig's play, the selected
        // card and a direct call. Only the direct call returns its refusal; the others are judged
        // by the state after the deal.
        Tap(rig, 0);
        rig.Play(1);
        rig.Hand.CardRight();
        rig.Hand.ExecuteCurrentCard();
        Assert.False(rig.Hand.ExecuteCard(rig.Hand.Cards[0], 0));

        Assert.True(EngineRuntime.StepUntil(() => !rig.Hand.Dealing, 10f, Dt));
        // The extra second gives a play that was wrongly queued during the deal time to show
        // itself in the hand, the used cards or the cat's position.
        EngineRuntime.StepSeconds(1f);
        Assert.Equal("ABCDE", string.Concat(rig.HandNames));
        Assert.Empty(rig.UsedNames);
        Assert.Equal(0, errors);
        Assert.False(rig.Hand.Locked);
        Assert.Equal(Vector3.Zero, rig.Cat.transform.position);

        // once dealt, a play locks the hand: a second tap inside its turn is not taken
        Tap(rig, 0);
        Assert.True(rig.Hand.Locked);
        Tap(rig, 1);
        rig.FinishTurn();
        // One entry on the stack means the card and the cat's step are undone together: the single
        // Undo below brings back A and returns the cat from z = 1 to 0.
        Assert.Single(rig.Rewind.cardStack);
        Assert.Equal("A", string.Concat(rig.UsedNames));
        Assert.Equal(1, rig.Cat.transform.position.Z, 3);
        rig.Undo();
        Assert.Equal("ABCDE", string.Concat(rig.HandNames));
        Assert.Equal(0, rig.Cat.transform.position.Z, 3);
    }

    /// <summary>An action whose start fails.</summary>
    public sealed class ThrowingAction : ActionDefinition
    {
        /// <summary>
        /// Throws before the completion event can be raised, so the turn can end only if the caller
        /// handles the failure.
        /// </summary>
        public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
            throw new InvalidOperationException("broken action");
    }

    /// <summary>
    /// Builds the card for one named fault. "no definition" and "no cat" fall through to an
    /// ordinary forward card, because the test creates those faults itself after the deal.
    /// </summary>
    static CardDefinition Faulty(string fault)
    {
        T Action<T>(Action<T>? setup = null) where T : ActionBase, new()
        {
            var a = DataAsset.Create<T>();
            a.name = fault;
            setup?.Invoke(a);
            return a;
        }
        return fault switch
        {
            "utility" => CardKit.Card("Faulty", ECardType.Utility, Action<UtilityAction>(a => a.actionDuration = 0.3f)),
            "attack" => CardKit.Card("Faulty", ECardType.Utility, Action<AttackAction>(a => a.actionDuration = 0.3f)),
            "curve move" => CardKit.Card("Faulty", ECardType.Move, Action<BezierMoveAction>(a => { a.endLocalPosition = new Vector3(0, 0, 1); a.moveSpeed = 0.3f; })),
            "no action" => CardKit.Card("Faulty", ECardType.Utility, [null]),
            "no curve" => WithEmptyCurve(),
            "throws" => CardKit.Card("Faulty", ECardType.Utility, Action<ThrowingAction>()),
            _ => CardKit.Forward("Faulty"),
        };

        static CardDefinition WithEmptyCurve()
        {
            // Starts from a working forward card and swaps its first curve for one without points,
            // so the card still has a curve entry but no path to follow.
            var d = CardKit.Forward("Faulty");
            d.bezierCurve[0] = new CurvePoints { points = [] };
            return d;
        }
    }

    [Theory]
    // a run that never raised its completion
    [InlineData("utility", false)]
    [InlineData("attack", false)]
    [InlineData("curve move", false)]
    // nothing to run
    [InlineData("no action", true)]
    [InlineData("no curve", true)]
    [InlineData("throws", true)]
    [InlineData("no definition", true)]
    [InlineData("no cat", true)]
    public void Every_accepted_play_ends_its_turn_and_a_card_that_cannot_run_says_so(string fault, bool logged)
    {
        var rig = HandRig.Build([Faulty(fault), .. CardKit.Letters(6)]);
        rig.Deal();
        int worldTurns = 0;
        rig.Core.Game.OnWorldTurnEndedEvent.AddListener(() => worldTurns++);
        // Removed only after the deal, since the card needs its definition to be built and dealt.
        if (fault == "no definition") rig.Hand.Cards[0].cardDefinition = null;
        if (fault == "no cat")
        {
            EngineObject.Destroy(rig.Cat.gameObject);
            // Destruction takes effect at the end of a frame, so the cat is really gone before the
            // card is played.
            Frame();
        }

        rig.Play(0);

        // Three things must hold together: the world turn ended exactly once, the hand unlocked,
        // and rewind is available again. A second end of the same turn would push the count past
        // 1.
        Assert.True(EngineRuntime.StepUntil(() => worldTurns == 1 && !rig.Hand.Locked && RewindStack.rewindAvailable, 20f, Dt), $"{fault}: the turn never ended");
        // Without a definition there is no card name to report, so the message is looked up by
        // "CardMove" instead.
        string card = fault == "no definition" ? "CardMove" : "'Faulty'";
        // Works both ways: the first three faults must not log the message, and the other five
        // must.
        Assert.Equal(logged, Logged.Any(l => l.Contains(card) && l.Contains("turn ends")));
        // the hand takes the next card as usual
        rig.Play(0);
        Assert.True(EngineRuntime.StepUntil(() => worldTurns == 2 && !rig.Hand.Locked, 20f, Dt));
    }

    [Theory]
    [InlineData("clear")]
    [InlineData("level unload")]
    public void A_pending_execution_stops_when_the_hand_is_cleared_or_its_level_unloads(string how)
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        rig.Deal();
        EngineRuntime.StepFrames(10, Dt);
        int playerTurns = 0, worldTurns = 0;
        rig.Core.Game.onPlayerTurnStarted.AddListener(() => playerTurns++);
        rig.Core.Game.OnWorldTurnEvent.AddListener(() => worldTurns++);
        var played = rig.Hand.Cards[0];

        rig.Play(0);
        // Proves that the execution is still waiting out its delay; otherwise the clear or unload
        // below would have nothing to stop.
        Assert.True(played.ExecutionPending);
        if (how == "clear") rig.Hand.ClearCards();
        else rig.Core.Scenes.onLevelUnlaoded.Invoke();
        var parked = rig.Cat.transform.position;
        // Runs well past the execution delay, so a start that survived would have raised its turn
        // events and moved the cat.
        EngineRuntime.StepSeconds(HandRig.ExecutionDelay + 3f);

        Assert.False(played.ExecutionPending);
        Assert.Equal(0, playerTurns);
        Assert.Equal(0, worldTurns);
        Assert.Equal(parked, rig.Cat.transform.position);
        Assert.False(rig.Cat.Moving);
    }
}
