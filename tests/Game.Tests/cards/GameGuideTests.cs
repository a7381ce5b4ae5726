/*
 * Checks how the assist guide matches the cards played so far against a level's solutions and then
 * restricts the hand to the next card of the chosen one. The constructor deals one fixed hand
 * against the solutions A-B-C, A-C-B and D; two tests swap in a solution that begins with a world
 * step. The matching tests push groups straight onto the rewind stack and call the matcher, while
 * the others work the hand, the rewind or the guide itself. The active flag and the current card
 * are read through static members, so the guide under test is the one that answers for the whole
 * scene.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The assist guide on a dealt hand of code-made cards.</summary>
public class GameGuideTests : GameTest
{
    /// <summary>
    /// The stack and the solutions share these definitions, so a dealt card and a solution step
    /// refer to the same object. X appears in no solution, which makes it the card that always
    /// breaks a match.
    /// </summary>
    static readonly CardDefinition A = CardKit.Wait("A"), B = CardKit.Wait("B"), C = CardKit.Wait("C"), D = CardKit.Wait("D"), X = CardKit.Wait("X");

    readonly HandRig rig;
    readonly GameGuide guide;

    public GameGuideTests()
    {
        // The five slots receive A, B, A, C, D, so A is held twice, in slots 0 and 2. Plays then
        // draw X, B, C and so on.
        rig = HandRig.Build([A, B, A, C, D, X, B, C, D, A]);
        rig.Stack.solutions =
        [
            new CardSolution { solution = [Step(A), Step(B), Step(C)] },
            new CardSolution { solution = [Step(A), Step(C), Step(B)] },
            new CardSolution { solution = [Step(D)] },
        ];
        var display = new GameObject("Solution");
        display.AddComponent<Solution>();
        rig.Level.solution = display;
        guide = Fixture.Actor<GameGuide>("Guide");
        Frame(2);
        rig.Deal();
    }

    static SolutionDefinition Step(CardDefinition card) => new() { cardDefinition = card };

    static CardGroup Group(CardDefinition? card) => new() { definition = card };

    /// <summary>
    /// The longest agreeing prefix picks the solution, and a tie goes to the earlier one: "A" fits
    /// solutions 0 and 1 and yields 0. Cards beyond the prefix are owed as rewinds. With none owed
    /// the index equals the prefix length; otherwise it is one less. "ABX" agrees on two cards,
    /// owes one and gives 1, while "X" agrees on none and gives -1.
    /// </summary>
    public static TheoryData<string, int, int, int> Prefixes() => new()
    {
        // played (oldest first), followed solution, rewinds owed, resume index
        { "", 0, 0, 0 },
        { "A", 0, 0, 1 },
        { "AC", 1, 0, 2 },
        { "ABX", 0, 1, 1 },
        { "X", 0, 1, -1 },
        { "D", 2, 0, 1 },
        { "ABC", 0, 0, 3 },
        { "ACBA", 1, 1, 2 },
        { "DXX", 2, 2, 0 },
    };

    [Theory, MemberData(nameof(Prefixes))]
    public void The_rewind_target_follows_the_longest_agreeing_prefix_and_rewinds_the_rest(string played, int solution, int rewinds, int index)
    {
        var cards = new Dictionary<char, CardDefinition> { ['A'] = A, ['B'] = B, ['C'] = C, ['D'] = D, ['X'] = X };
        // Pushing oldest first leaves the latest card on top, as real plays would. The slot is 0
        // throughout because only the definitions matter to the match.
        foreach (char c in played) rig.Rewind.cardStack.Push((0, Group(cards[c])));
        guide.presetStack = rig.Stack;
        guide.CheckPlayedCardsForSolution(out int s, out int r, out int i);
        Assert.Equal((solution, rewinds, index), (s, r, i));
    }

    [Fact]
    public void A_world_step_matches_a_card_less_group_of_its_key_kind_only()
    {
        var key = Fixture.Actor<PsyicicActionTarget>("Key", k => k.nullCardType = ENullCardType.KineticObject);
        rig.Stack.solutions = [new CardSolution { solution = [new SolutionDefinition { inWorldSolutionKey = key }, Step(A)] }];
        guide.presetStack = rig.Stack;
        // A group without a card still counts as a played step. Its kind, Power, differs from the
        // key's KineticObject, so nothing agrees and the single group is owed as a rewind.
        rig.Rewind.cardStack.Push((0, new CardGroup { nullCardType = ENullCardType.Power }));
        guide.CheckPlayedCardsForSolution(out _, out int rewinds, out _);
        Assert.Equal(1, rewinds);
        rig.Rewind.cardStack.Clear();
        rig.Rewind.cardStack.Push((0, new CardGroup { nullCardType = ENullCardType.KineticObject }));
        guide.CheckPlayedCardsForSolution(out _, out rewinds, out int index);
        Assert.Equal((0, 1), (rewinds, index));
    }

    /// <summary>
    /// The extra frames let the key press reach the hand before the caller checks the selection.
    /// </summary>
    void Tap(KeyCode key)
    {
        rig.Pointer.KeyTap(key);
        Frame(3);
    }

    [Fact]
    public void With_two_copies_only_the_first_is_highlighted_and_playable_and_the_pad_plays_that_one()
    {
        Fixture.Actor<ControllerManager>("Input");
        guide.EnableGameGuide();
        Assert.True(GameGuide.IsActive);
        Assert.Same(rig.Hand.Cards[0], GameGuide.GetCurrentCard());
        // Only the copy in slot 0 may be clicked; the A in slot 2 must have its colliders off
        // although its definition matches too. Passing true includes colliders on inactive
        // children.
        Assert.All(rig.Hand.Cards.Skip(1), c => Assert.DoesNotContain(c.GetComponentsInChildren<Collider>(true), k => k.enabled));
        Assert.Contains(rig.Hand.Cards[0].GetComponentsInChildren<Collider>(true), k => k.enabled);

        // the selection goes to the highlighted card whichever way it steps
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.LeftArrow })
        {
            Tap(key);
            Assert.Equal(0, rig.Hand.currentcard);
        }
        // Held from before the play, so the checks at the end can tell that the second A is the
        // same living card and was not the one used up.
        var second = rig.Hand.Cards[2];
        Tap(KeyCode.Return);
        rig.FinishTurn();
        Assert.True(EngineRuntime.StepUntil(() => GameGuide.GetCurrentCard() is not null, 5f, Dt));
        Assert.Equal(1, guide.currentSolutionIdx);
        Assert.Equal(B, GameGuide.GetCurrentCard()!.cardDefinition);
        Assert.True(second);
        Assert.Contains(second, rig.Hand.Cards);
    }

    [Fact]
    public void A_card_other_than_the_highlighted_one_is_refused_even_when_selected_before_the_guide()
    {
        // Two steps to the right end on slot 1, so the first one only enters the hand at slot 0.
        // Slot 1 holds B, while the guide will want A.
        rig.Hand.CardRight();
        rig.Hand.CardRight();
        Frame(3);
        Assert.Equal(1, rig.Hand.currentcard);
        guide.EnableGameGuide();
        int played = 0;
        rig.Hand.onCardExecuted.AddListener(() => played++);
        rig.Hand.ExecuteCurrentCard();
        Frame(3);
        Assert.Equal(0, played);
    }

    [Fact]
    public void Following_the_guide_plays_the_solution_and_the_last_step_ends_assist_mode()
    {
        Fixture.Actor<ControllerManager>("Input");
        guide.EnableGameGuide();
        var played = new List<string>();
        // A is played from slot 0, B from slot 1 and C from slot 3. One step right must reach the
        // highlighted card wherever it lies, and the name is recorded before Return because the
        // play replaces the card in that slot.
        for (int step = 0; step < 3; step++)
        {
            Assert.True(EngineRuntime.StepUntil(() => GameGuide.GetCurrentCard() is not null, 5f, Dt), $"step {step} shows no card");
            Tap(KeyCode.RightArrow);
            played.Add(rig.Hand.Cards[rig.Hand.currentcard].cardDefinition!.name);
            Tap(KeyCode.Return);
            rig.FinishTurn();
        }
        Assert.True(EngineRuntime.StepUntil(() => !guide.isActive, 5f, Dt));
        Assert.Equal(["A", "B", "C"], played);
        Assert.False(rig.Core.Game.SettingsSaveData.assistMode);
        // Ending the guide must give back the colliders it switched off, or the remaining cards
        // would stay unplayable.
        Assert.All(rig.Hand.Cards, c => Assert.True(c.GetComponentsInChildren<Collider>(true).All(k => k.enabled)));
    }

    [Fact]
    public void A_rewind_steps_the_guide_back_to_the_card_it_returns()
    {
        guide.EnableGameGuide();
        rig.Play(0);
        rig.FinishTurn();
        // The guide must first have moved on to B, otherwise an index of 0 after the undo would
        // prove nothing.
        Assert.True(EngineRuntime.StepUntil(() => guide.currentSolutionIdx == 1 && GameGuide.GetCurrentCard() is not null, 5f, Dt));
        rig.Undo();
        Assert.Equal(0, guide.currentSolutionIdx);
        Assert.Equal(A, GameGuide.GetCurrentCard()?.cardDefinition);
    }

    [Fact]
    public void Owed_rewinds_keep_the_hand_locked_until_the_last_then_guiding_starts()
    {
        rig.Play(1); // B: no solution starts with it
        rig.FinishTurn();
        rig.Play(3); // C
        rig.FinishTurn();
        guide.EnableGameGuide();
        // B then C agrees with no solution from the first card on, so both plays have to be taken
        // back.
        Assert.Equal(2, guide.rewindCountBeforeSolutionActive);
        Assert.False(GameGuide.IsActive);
        Assert.True(rig.Hand.Locked);

        rig.Undo();
        Assert.True(rig.Hand.Locked, "cards could be played between owed rewinds");
        Assert.False(GameGuide.IsActive);
        rig.Undo();
        Assert.True(EngineRuntime.StepUntil(() => GameGuide.IsActive, 5f, Dt));
        Assert.False(rig.Hand.Locked);
        // The matcher's index for this case is -1, yet guiding starts at step 0 once both cards
        // are back, with A wanted first.
        Assert.Equal((0, 0), (guide.targetSolution, guide.currentSolutionIdx));
        Assert.Equal(A, GameGuide.GetCurrentCard()?.cardDefinition);
    }

    [Fact]
    public void With_assist_mode_on_from_the_settings_a_world_turn_does_not_start_guiding()
    {
        rig.Core.Game.SettingsSaveData.assistMode = true;
        rig.Play(0);
        rig.FinishTurn();
        // Leaves ample time for a delayed start, so the guide staying inactive is not just a
        // matter of checking too early.
        Frame(120);
        Assert.False(GameGuide.IsActive);
        Assert.Null(GameGuide.GetCurrentCard());
    }

    [Fact]
    public void The_dash_step_narrows_the_squares_only_while_it_shows()
    {
        var key = Fixture.Actor<PsycDashActionTarget>("Dash");
        key._dashDirection = PsycDashActionTarget.EDashDirection.Right;
        rig.Stack.solutions = [new CardSolution { solution = [new SolutionDefinition { inWorldSolutionKey = key }, Step(A)] }];
        guide.EnableGameGuide();
        Frame(2);
        Assert.True(GameGuide.GetCurrentDashTarget(out var direction));
        Assert.Equal(new Vector3(1f, 0f, 0f), direction);
        // Hiding must end the narrowing even though the dash step was never carried out. Either an
        // inactive guide or a missing target satisfies the check.
        guide.HideGameGuide();
        Frame(2);
        Assert.False(GameGuide.IsActive && GameGuide.GetCurrentDashTarget(out _), "a later, unguided dash would be narrowed");
    }
}
