/*
 * Checks the hand's main cycle: deal, play, draw, lock, refuse, undo and clear, together with the
 * path markers a walk leaves behind. A play takes the card out of its slot, draws the next stack
 * entry into that slot, opens a rewind group and locks the hand until the world turn is finished.
 * For this reason the tests pair each accepted play with FinishTurn before they undo or play
 * again. The last test loads a scene instead of building a rig and waits for its hand to become
 * ready.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class HandTests : GameTest
{
    /// <summary>Runs "P2" (play slot 2 and finish its turn) and "U" (undo one card) steps.</summary>
    static void Run(HandRig rig, string ops)
    {
        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op == "U") rig.Undo();
            else
            {
                rig.Play(op[1] - '0');
                rig.FinishTurn();
            }
        }
    }

    /// <summary>
    /// The pointer counts draws, including those past the end of the stack. With three cards, "P0"
    /// draws nothing, the slot closes to leave BC, and the pointer still goes from 3 to 4. With
    /// six, "P4 P4 U" plays E, draws F, plays F and draws nothing; the undo puts F back in slot 4
    /// and the pointer from 7 to 6.
    /// </summary>
    public static TheoryData<int, string, string, int, string> Scenarios => new()
    {
        // stack size, steps, hand after, pointer after, used cards after
        { 7, "", "ABCDE", 5, "" },
        { 7, "P2", "ABFDE", 6, "C" },
        { 7, "P2 U", "ABCDE", 5, "" },
        { 7, "P2 U P2", "ABFDE", 6, "C" },
        { 3, "", "ABC", 3, "" },
        { 3, "P0", "BC", 4, "A" },
        { 5, "P1", "ACDE", 6, "B" },
        { 5, "P1 U", "ABCDE", 5, "" },
        { 5, "P1 P1 U", "ACDE", 6, "B" },
        { 6, "P4 P4 U", "ABCDF", 6, "E" },
        { 6, "P4 P4 U U", "ABCDE", 5, "" },
    };

    [Theory, MemberData(nameof(Scenarios))]
    public void Deal_play_draw_and_undo(int stackSize, string ops, string hand, int pointer, string used)
    {
        var rig = HandRig.Build(CardKit.Letters(stackSize));
        rig.Deal();

        Run(rig, ops);

        Assert.Equal(hand, string.Concat(rig.HandNames));
        Assert.Equal(pointer, rig.Stack.currentCardPointer);
        Assert.Equal(used, string.Concat(rig.UsedNames));
        // Cards and transforms are two parallel lists; each play, draw and undo must change both
        // in the same order.
        Assert.Equal(rig.Hand.Cards.Select(c => c.transform), rig.Hand.CardTransforms);
        for (int i = 0; i < rig.Hand.Cards.Count; i++)
            Assert.True(Vector3.Distance(rig.Hand.RestPosition(i), rig.Hand.Cards[i].transform.position) < 1e-3f, $"slot {i} out of place");
        // played, drawn-back and returned cards are gone; only the hand is left
        Assert.Equal(hand.Length, EngineObject.FindObjectsByType<Card>().Length);
        Assert.False(rig.Hand.Locked);
    }

    [Fact]
    public void A_play_opens_a_card_group_with_its_slot_and_locks_the_hand_until_the_world_turn_ends()
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        rig.Deal();
        int executed = 0;
        rig.Hand.onCardExecuted.AddListener(() => executed++);
        // Taken before the play, because slot 3 holds another card afterwards.
        var played = rig.Hand.Cards[3];

        rig.Play(3);

        Assert.Equal(1, executed);
        Assert.True(rig.Hand.Locked);
        rig.FinishTurn();
        var (slot, group) = rig.Rewind.cardStack.Peek();
        Assert.Equal(3, slot);
        Assert.Same(played.cardDefinition, group.definition);
        // The letter cards move the cat one cell forward, so z is 1 after one finished turn.
        Assert.Equal(1, rig.Cat.transform.position.Z, 3);
    }

    /// <summary>
    /// Three refusals in a row highlight rewind at build index 5 or 2 but not at 6. An accepted
    /// play resets the count: "xx+x" ends with a run of one, while "xx+xxx" reaches three.
    /// </summary>
    public static TheoryData<string, int, bool> Refusals => new()
    {
        // refused plays (x) and accepted ones (+) in a row, build index, rewind highlighted
        { "xxx", 5, true },
        { "xxx", 6, false },
        { "xx", 3, false },
        { "xx+x", 3, false },
        { "xx+xxx", 2, true },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_move_over_an_invalid_tile_is_refused_and_three_refusals_in_a_row_highlight_rewind_in_the_first_levels(string plays, int buildIndex, bool highlighted)
    {
        var blocked = CardKit.Forward("Blocked");
        var stack = new List<CardDefinition> { blocked };
        for (int i = 0; i < 8; i++) stack.Add(CardKit.Wait("W" + i));
        var rig = HandRig.Build(stack, buildIndex);
        // The cell in front of the cat becomes invalid, so the forward card is refused each time
        // while the wait cards can still be played.
        rig.Level.tileListValidity[rig.Level.GetIndex(new Vector3(0, 0, 1))] = false;
        var flash = new GameObject("Rewind highlight").AddComponent<Light>();
        flash.enabled = false;
        rig.Rewind.highlight = [flash];
        rig.Deal();
        int errors = 0, cancels = 0;
        rig.Hand.onCardError.AddListener(() => errors++);
        rig.Hand.onCardPreviewCanceled.AddListener(() => cancels++);

        foreach (char p in plays)
        {
            if (p == '+')
            {
                // Slot 1 holds a wait card. Playing it leaves both the blocked card in slot 0 and
                // the cat where they are, so the next refusal has the same cause.
                rig.Play(1);
                rig.FinishTurn();
                continue;
            }
            var card = rig.Hand.Cards[0];
            // The invalid tile is found by the preview, so the card has to be previewed before it
            // is played.
            card.SetCardPreview();
            int pointer = rig.Stack.currentCardPointer, groups = rig.Rewind.cardStack.Count;
            rig.Play(0);
            Assert.Same(card, rig.Hand.Cards[0]);
            Assert.Equal(pointer, rig.Stack.currentCardPointer);
            Assert.False(rig.Hand.Locked);
            // A refused play must not leave a group behind, or an undo would later take back
            // something that never happened.
            rig.Rewind.EndGroup();
            Assert.Equal(groups, rig.Rewind.cardStack.Count);
        }

        Assert.Equal(plays.Count(c => c == 'x'), errors);
        // Each refusal also cancels its preview, so the two counts must match.
        Assert.Equal(errors, cancels);
        Assert.Equal(highlighted, flash.enabled);
    }

    [Theory]
    [InlineData(ECardType.Move, false)]
    [InlineData(ECardType.Utility, true)]
    public void Only_move_cards_are_refused_for_an_invalid_preview(ECardType kind, bool accepted)
    {
        var card = CardKit.Forward("Over the gap");
        card.cardType = kind;
        var rig = HandRig.Build([card, CardKit.Wait("W")]);
        rig.Level.tileListValidity[rig.Level.GetIndex(new Vector3(0, 0, 1))] = false;
        rig.Deal();
        rig.Hand.Cards[0].SetCardPreview();
        Assert.True(rig.Preview.HasInvalidTile);

        // The card type alone decides here: both cases have the same forward action and the same
        // invalid preview.
        Assert.Equal(accepted, rig.Hand.ExecuteCard(rig.Hand.Cards[0], 0));
    }

    [Theory]
    [InlineData("dud")]
    [InlineData("random")]
    [InlineData("empty")]
    public void A_stack_entry_that_makes_no_card_closes_the_slot_and_the_play_still_locks_the_hand(string entry)
    {
        CardDefinition? bad = entry == "empty" ? null : CardKit.Card("Bad", entry == "dud" ? ECardType.Dud : ECardType.Random, CardKit.Wait("x").actions);
        // The unusable entry is the sixth, so it is the first one drawn after the deal. F follows
        // it to show that the draw does not skip ahead to a usable entry.
        var stack = CardKit.Letters(5).Cast<CardDefinition?>().Append(bad).Append(CardKit.Forward("F")).ToArray();
        var rig = HandRig.Build(stack);
        rig.Deal();
        int executed = 0;
        rig.Hand.onCardExecuted.AddListener(() => executed++);

        rig.Play(0);

        Assert.Equal("BCDE", string.Concat(rig.HandNames));
        Assert.True(rig.Hand.Locked);
        Assert.Equal(1, executed);
        // The failed draw still uses up its entry, so the pointer is 6 and the undo has one step
        // to take back.
        Assert.Equal(6, rig.Stack.currentCardPointer);
        rig.FinishTurn();
        rig.Undo();
        Assert.Equal("ABCDE", string.Concat(rig.HandNames));
        Assert.Equal(5, rig.Stack.currentCardPointer);
    }

    [Fact]
    public void A_rewind_is_refused_from_the_accepted_play_until_its_world_turn_ends()
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        rig.Deal();
        rig.Play(0);
        rig.FinishTurn();
        Assert.Null(rig.Rewind.RefusalReason());

        rig.Play(0);
        Assert.Equal("rewind unavailable", rig.Rewind.RefusalReason());
        // Asked for while the play is pending, the rewind must be dropped and not carried out
        // later. The two groups and the cat at z 2 below show that both plays stood.
        rig.Rewind.ExecuteStack();
        EngineRuntime.StepSeconds(HandRig.ExecutionDelay / 2f);
        Assert.Equal("rewind unavailable", rig.Rewind.RefusalReason());
        rig.FinishTurn();

        Assert.Equal(2, rig.Rewind.cardStack.Count);
        Assert.Equal(2, rig.Cat.transform.position.Z, 3);
        // The first play of slot 0 used A and drew F there, so the second used F.
        Assert.Equal("AF", string.Concat(rig.UsedNames));
    }

    [Fact]
    public void Clearing_empties_both_lists_and_the_used_cards_and_leaves_the_pointer_to_draws()
    {
        var rig = HandRig.Build(CardKit.Letters(8));
        rig.Deal();
        rig.Play(0);
        rig.FinishTurn();

        rig.Hand.ClearCards();
        Assert.Empty(rig.Hand.Cards);
        Assert.Empty(rig.Hand.CardTransforms);
        Assert.Empty(rig.Hand.UsedCards);
        Assert.False(rig.Hand.Spawned);
        Assert.Equal(6, rig.Stack.currentCardPointer);

        // Placing a card directly is not a draw, so the pointer stays at 6.
        rig.Hand.ReplaceCardAtPosition(0, rig.Stack.randomisedStack[0]);
        Assert.Equal(6, rig.Stack.currentCardPointer);
        Assert.Single(rig.Hand.CardTransforms);

        rig.Hand.ClearCards();
        rig.Deal();
        // a deal draws as many times as the stack is long (up to the slots), past its end too
        Assert.Equal("GH", string.Concat(rig.HandNames));
        // The pointer was 6, so the five draws take G and H and then pass the end three times,
        // which gives 11.
        Assert.Equal(11, rig.Stack.currentCardPointer);
    }

    [Fact]
    public void The_deal_happens_once_per_level_and_never_in_a_menu()
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        rig.Deal();
        // The hand is already marked as spawned, so this second request must add no cards.
        rig.Hand.SpawnInitialHand();
        EngineRuntime.StepSeconds(1f);
        Assert.Equal("ABCDE", string.Concat(rig.HandNames));

        rig.Hand.ClearCards();
        SceneManager.SetActiveScene(LoadFixtureScene("Main_Menu"));
        rig.Hand.SpawnInitialHand();
        EngineRuntime.StepSeconds(1f);
        Assert.Empty(rig.Hand.Cards);
        // The request in a menu is still marked as done although it dealt nothing.
        Assert.True(rig.Hand.Spawned);
    }

    /// <summary>
    /// Only a controller in world mode keeps the lock; a controller in card mode, or no controller,
    /// lets the unlock through.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void An_unlock_is_ignored_while_a_controller_in_world_mode_holds_the_hand(bool controller, bool worldMode, bool stillLocked)
    {
        var rig = HandRig.Build(CardKit.Letters(5));
        var input = Fixture.Actor<ControllerManager>("Input");
        input.CurrentPrimaryInputMethodIsController = controller;
        input.ControllerControlMode = worldMode ? ControllerManager.EControllerControlMode.World : ControllerManager.EControllerControlMode.Cards;
        rig.Hand.SetLockCardState(true);

        rig.Hand.SetLockCardState(false);

        Assert.Equal(stillLocked, rig.Hand.Locked);
    }

    [Fact]
    public void Cards_turn_grey_while_the_hand_is_locked()
    {
        var rig = HandRig.Build(CardKit.Letters(7));
        rig.Hand.SetLockCardState(true);
        rig.Deal();
        // The deal itself releases the lock that was set before it.
        Assert.False(rig.Hand.Locked);
        var greyscale = rig.Hand.Cards[1].greyscaleMats;
        Assert.NotEmpty(greyscale);
        // A value of 0 shows the card in colour and 1 shows it grey.
        Assert.All(greyscale, m => Assert.Equal(0f, m.GetFloat("_RemoveColor")));

        // played by a release inside a frame, as in the game: the drawn card starts a frame later
        var at = rig.ScreenOf(0);
        rig.Pointer.MouseMove(at.X, at.Y);
        rig.Pointer.MouseDown();
        Frame(3);
        rig.Pointer.MouseUp();
        Frame();
        var drawn = rig.Hand.Cards[0];
        EngineRuntime.StepSeconds(0.4f);

        Assert.All(rig.Hand.Cards.SelectMany(c => c.greyscaleMats), m => Assert.Equal(1f, m.GetFloat("_RemoveColor")));
        // Without this check the assertion above could pass for the drawn card simply because it
        // had no grey materials yet.
        Assert.NotEmpty(drawn.greyscaleMats);
    }

    [Fact]
    public void A_walk_leaves_a_marker_between_each_pair_of_cells_and_its_undo_removes_them()
    {
        var rig = HandRig.Build([CardKit.Forward("Two", 2), CardKit.Forward("One"), CardKit.Forward("One")]);
        rig.Deal();
        rig.Hand.Cards[0].SetCardPreview();
        rig.Play(0);
        rig.FinishTurn();

        var drops = GameObject.Find("Drop Locations")!.transform;
        Assert.Equal(2, drops.childCount);
        // Sorted by z because the order of the children is not part of what is tested. A walk of
        // two cells crosses two borders, at z 0.5 and 1.5.
        var markers = drops.Cast<Transform>().Select(t => t.position).OrderBy(p => p.Z).ToArray();
        // placed between the cells; the marker then settles at the cat's height (the level has no floor grid)
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0.5f), markers[0]) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.5f), markers[1]) < 1e-3f);

        rig.Undo();
        Assert.Equal(0, drops.childCount);
    }

    [Fact]
    public void Path_markers_fade_in_above_the_floor_and_the_exit_fades_them_out_and_destroys_them()
    {
        var rig = HandRig.Build([CardKit.Forward("Two", 2), CardKit.Forward("One"), CardKit.Forward("One")]);
        rig.Deal();
        rig.Hand.Cards[0].SetCardPreview();
        rig.Play(0);
        rig.FinishTurn();

        var connectors = EngineObject.FindObjectsByType<PlayerTileConnector>();
        Assert.Equal(2, connectors.Length);
        // Both sides are sorted by instance id, so only the membership of the static list is
        // compared and not its order.
        Assert.Equal(connectors.OrderBy(c => c.GetInstanceID()), PlayerTileConnector.activeIndicators.OrderBy(c => c.GetInstanceID()));
        foreach (var c in connectors)
        {
            var line = c.GetComponentInChildren<SpriteRenderer>()!;
            Assert.Equal(1f, line.material!.GetFloat("_Alpha"), 3);
            // drawn just above the floor's top, not inside it
            Assert.InRange(line.transform.position.Y, 0.01f, 0.1f);
        }

        PlayerTileConnector.DestroyIndicatorsPretty();
        Assert.True(PlayerTileConnector.AnyAnimating);
        // Shortly after the start each marker must be partly transparent, which rules out an
        // instant removal. After another second all are gone from both the scene and the static
        // list.
        EngineRuntime.StepSeconds(0.1f);
        Assert.All(connectors, c => Assert.InRange(c.GetComponentInChildren<SpriteRenderer>()!.material!.GetFloat("_Alpha"), 0.01f, 0.99f));
        EngineRuntime.StepSeconds(1f);
        Assert.Equal(0, GameObject.Find("Drop Locations")!.transform.childCount);
        Assert.Empty(PlayerTileConnector.activeIndicators);
    }

    [Fact]
    public void Shipped_cards_walk_step_turn_and_wait_and_undoing_every_card_restores_the_start()
    {
        string[] names = ["MoveForward1", "MoveDiagonalRight", "TurnLeft", "MoveForward2", "Wait"];
        var rig = HandRig.Build(names.Select(n => Resources.Load<CardDefinition>("Cards/" + n)));
        rig.Deal();
        (Vector3 pos, float yaw)[] after = [(new(0, 0, 1), 0), (new(1, 0, 2), 0), (new(1, 0, 2), -90), (new(-1, 0, 2), -90), (new(-1, 0, 2), -90)];

        foreach (var (pos, yaw) in after)
        {
            // The stack holds just five cards, so no draw refills slot 0 and the next card slides
            // into it each time.
            rig.Hand.Cards[0].SetCardPreview();
            rig.Play(0);
            rig.FinishTurn();
            Assert.True(Vector3.Distance(pos, rig.Cat.transform.position) < 1e-3f, $"cat at {rig.Cat.transform.position}, expected {pos}");
            // Comparing the angular difference treats 270 and -90 degrees as the same heading.
            Assert.Equal(0f, Mathx.DeltaAngle(yaw, rig.Cat.transform.eulerAngles.Y), 1);
        }
        Assert.Empty(rig.Hand.Cards);

        for (int i = 0; i < names.Length; i++) rig.Undo();

        Assert.True(Vector3.Distance(Vector3.Zero, rig.Cat.transform.position) < 1e-3f, $"cat at {rig.Cat.transform.position}");
        Assert.Equal(0f, Mathx.DeltaAngle(0f, rig.Cat.transform.eulerAngles.Y), 1);
        Assert.Equal(names, rig.HandNames);
        // Each play moved the pointer past the end, from 5 up to 10, and the five undos bring it
        // back to 5.
        Assert.Equal(5, rig.Stack.currentCardPointer);
        Assert.Equal(0, GameObject.Find("Drop Locations")!.transform.childCount);
    }

    [Fact]
    public void The_cards_sample_scene_deals_five_cards_and_refuses_the_move_into_its_gap()
    {
        EngineRuntime.LoadSceneNow("Scenes/CardsSample.scene.json", LoadSceneMode.Single);
        // The scene deals by itself over several frames, so the test waits for a full and unlocked
        // hand before it reads any slot.
        Assert.True(EngineRuntime.StepUntil(() => CardManager.Instance is { Cards.Count: 5, Locked: false }, 10f, Dt));
        var hand = CardManager.Instance!;
        Assert.Equal(["MoveForward2", "MoveDiagonalRight", "MoveForward3", "TurnLeft", "ChoiceForward1Or2"], hand.Cards.Select(c => c.cardDefinition!.name));
        Assert.Equal(5, hand.backingPlateTransforms.Count);

        foreach (int slot in new[] { 0, 1 })
        {
            hand.Cards[slot].SetCardPreview();
            hand.inputManager.TryExecuteCard(hand.CardTransforms[slot], slot);
            // There is no rig to finish the turn, so the end of each move is recognised by the
            // hand being unlocked and rewind being available again.
            Assert.True(EngineRuntime.StepUntil(() => !hand.Locked && RewindStack.rewindAvailable, 20f, Dt));
        }
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), Player.Instance!.transform.position) < 1e-3f);

        var forward3 = hand.Cards[2];
        forward3.SetCardPreview();
        hand.inputManager.TryExecuteCard(hand.CardTransforms[2], 2);
        // A refused card stays in its slot as the same object, and the hand remains unlocked for
        // another choice.
        Assert.Same(forward3, hand.Cards[2]);
        Assert.False(hand.Locked);
    }
}
