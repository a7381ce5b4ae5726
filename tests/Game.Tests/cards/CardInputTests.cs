/*
 * Drives a dealt hand of five cards by pointer, by direct selection calls and by keys or a stick,
 * and checks which card is raised, which is played and how the outlines fade. The constructor
 * builds the HandRig and deals; tests then feed rig.Pointer or call CardManager, step frames, and
 * compare card positions with the hand's resting and raised places. Input set on the pointer has
 * no effect until a frame runs, so each action is followed by a Frame call. Plays are counted
 * through onCardExecuted, and the letters in the hand show which slot was refilled.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class CardInputTests : GameTest
{
    readonly HandRig rig;
    int executed;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts from a fresh deal: A to E in
    /// slots 0 to 4, with F next on the stack.
    /// </summary>
    public CardInputTests()
    {
        rig = HandRig.Build(CardKit.Letters(9));
        rig.Deal();
        // Added after the deal, so executed counts plays from the test body alone.
        rig.Hand.onCardExecuted.AddListener(() => executed++);
    }

    CardManager Hand => rig.Hand;
    /// <summary>
    /// Together with Resting this gives three states: a card still moving is at neither place and
    /// both are false. That is why tests step a few frames before asking.
    /// </summary>
    bool Raised(int slot) => Vector3.Distance(Hand.ScaledPreviewPositions[slot], Hand.CardTransforms[slot].position) < 1e-3f;
    bool Resting(int slot) => Vector3.Distance(Hand.ScaledNormalPositions[slot], Hand.CardTransforms[slot].position) < 1e-3f;

    /// <summary>
    /// One outline strength per slot, read from each card's own highlight material, where 0 is off
    /// and 1 is fully lit.
    /// </summary>
    float[] Outlines => Hand.Cards.Select(c => c.highlightMaterialInsatnce!.GetFloat("_Switch")).ToArray();

    void MoveTo(Vector2 screen) => rig.Pointer.MouseMove(screen.X, screen.Y);

    void Press(int slot)
    {
        MoveTo(rig.ScreenOf(slot));
        rig.Pointer.MouseDown();
        Frame();
    }

    void Release()
    {
        rig.Pointer.MouseUp();
        Frame();
    }

    [Fact]
    public void A_press_raises_the_card_with_its_preview_within_the_preview_time_and_a_release_plays_it()
    {
        Press(1);
        Assert.True(Hand.InteractingWithCards);
        // With the frame inside Press this makes four frames, the time the card has to reach its
        // raised place.
        Frame(3);
        Assert.True(Raised(1));
        // Cell 7 is row 1, column 2 of the five by five face (1 * 5 + 2), one ahead of the centre
        // cell 12. A one-step forward card ends there.
        Assert.True(rig.Preview.Grid[7]!.gameObject.activeSelf);

        Release();

        Assert.Equal(1, executed);
        Assert.False(Hand.InteractingWithCards);
        // B left slot 1 and F took that same slot; the other cards do not shift.
        Assert.Equal("AFCDE", string.Concat(rig.HandNames));
    }

    /// <summary>
    /// The rows bracket the margins. Towards a neighbour a card is held at 0.1 beyond its edge and
    /// lost at 0.3; over the top it is held at 0.3 and lost at 0.5, around the rig's cardMargin of
    /// 0.4. The outer sides of slots 0 and 4 still hold at 0.3, and downwards the card is held even
    /// 3 units away.
    /// </summary>
    public static TheoryData<int, string, float, bool> Drags => new()
    {
        // slot, edge the pointer passes, distance beyond it, whether the card is still held
        { 0, "left", 0.3f, true },
        { 0, "right", 0.3f, false },
        { 0, "right", 0.1f, true },
        { 4, "right", 0.3f, true },
        { 4, "left", 0.3f, false },
        { 2, "left", 0.3f, false },
        { 2, "right", 0.1f, true },
        { 2, "top", 0.3f, true },
        { 2, "top", 0.5f, false },
        { 2, "bottom", 3f, true },
    };

    [Theory, MemberData(nameof(Drags))]
    public void Dragging_off_a_card_lowers_it_by_the_margins_of_its_slot_and_a_release_then_plays_nothing(int slot, string edge, float beyond, bool held)
    {
        Press(slot);
        Frame(3);
        // Measured after the card has risen, so the distances count from the edges of the raised
        // card and not from its place in the row.
        var b = Hand.Cards[slot].cardRenderer!.bounds;
        var c = b.center;
        var p = edge switch
        {
            "left" => new Vector3(b.min.X - beyond, c.Y, c.Z),
            "right" => new Vector3(b.max.X + beyond, c.Y, c.Z),
            "top" => new Vector3(c.X, b.max.Y + beyond, c.Z),
            _ => new Vector3(c.X, b.min.Y - beyond, c.Z),
        };
        MoveTo(rig.ScreenOf(p));
        Frame(4);

        Assert.Equal(held, Raised(slot));
        Assert.Equal(!held, Resting(slot));
        Release();
        // A card still held plays on release even with the pointer beyond its edge; a lowered one
        // must not.
        Assert.Equal(held ? 1 : 0, executed);
    }

    [Fact]
    public void Sliding_onto_a_neighbour_switches_the_held_card_and_the_release_plays_the_neighbour()
    {
        Press(1);
        Frame(3);
        MoveTo(rig.ScreenOf(2));
        Frame(4);

        Assert.True(Resting(1));
        Assert.True(Raised(2));
        Release();
        // C in slot 2 was played and replaced by F, while B, the card first pressed, is still in
        // slot 1.
        Assert.Equal("ABFDE", string.Concat(rig.HandNames));
    }

    [Fact]
    public void A_press_off_the_cards_changes_nothing()
    {
        MoveTo(new Vector2(5, 700));
        rig.Pointer.MouseDown();
        Frame();
        Release();

        Assert.False(Hand.InteractingWithCards);
        Assert.Equal(0, executed);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(Resting(i)));
    }

    /// <summary>
    /// With nothing selected, right starts at slot 0 and left at slot 4. Six rights run 0, 1, 2, 3,
    /// 4 and wrap to 0; right then left goes 0 and wraps to 4. X drops the selection, leaving -1
    /// and no card raised.
    /// </summary>
    [Theory]
    [InlineData("R", 0)]
    [InlineData("L", 4)]
    [InlineData("RR", 1)]
    [InlineData("LL", 3)]
    [InlineData("RRRRRR", 0)]
    [InlineData("LLLLLL", 4)]
    [InlineData("RL", 4)]
    [InlineData("RRX", -1)]
    public void A_controller_steps_the_selection_and_wraps(string presses, int selected)
    {
        foreach (char p in presses)
        {
            if (p == 'R') Hand.CardRight();
            else if (p == 'L') Hand.CardLeft();
            else Hand.DeSelectCard();
            Frame(4);
        }

        Assert.Equal(selected, Hand.currentcard);
        for (int i = 0; i < 5; i++) Assert.Equal(i == selected, Raised(i));
    }

    [Fact]
    public void Confirm_plays_the_selected_card_and_drops_the_selection()
    {
        Hand.CardRight();
        Hand.CardRight();
        Frame(4);

        Hand.ExecuteCurrentCard();

        // No frame has run since the call, so the selection, the play count and the refilled slot
        // must all change inside ExecuteCurrentCard.
        Assert.Equal(-1, Hand.currentcard);
        Assert.Equal(1, executed);
        Assert.Equal("AFCDE", string.Concat(rig.HandNames));
    }

    /// <summary>
    /// With a guided card the step jumps to it from any start, even from slot 4 where a plain step
    /// would wrap. In the last row there is none, so the selection stays at 1 instead of moving to
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(-1, 3, 3)]
    [InlineData(4, 3, 3)]
    [InlineData(1, -1, 1)]
    public void With_the_guide_on_the_selection_goes_straight_to_the_guided_card(int from, int guidedSlot, int selected)
    {
        var guide = Fixture.Actor<GameGuide>("Guide");
        guide.isActive = guide.guideActuallyActive = true;
        guide.highlightedCard = guidedSlot >= 0 ? Hand.Cards[guidedSlot] : null;
        // Written directly, which raises nothing. In the last row the card at slot 1 therefore
        // stays down, as the final check expects.
        Hand.currentcard = from;

        Hand.CardRight();
        Frame(4);

        Assert.Equal(selected, Hand.currentcard);
        Assert.Equal(guidedSlot >= 0, Raised(selected));
    }

    [Fact]
    public void The_keyboard_selects_and_plays_cards_through_the_input_manager()
    {
        Fixture.Actor<ControllerManager>("Input");
        rig.Pointer.KeyTap(KeyCode.RightArrow);
        Frame(2);
        rig.Pointer.KeyTap(KeyCode.RightArrow);
        Frame(4);
        Assert.True(Raised(1));

        rig.Pointer.KeyTap(KeyCode.Return);
        Frame(2);

        Assert.Equal(1, executed);
        Assert.True(ControllerManager.Instance!.CurrentPrimaryInputMethodIsController);
        // The rewind key is tried once the turn is over, because rewind is not available while the
        // play is still running.
        rig.FinishTurn();
        rig.Pointer.KeyTap(KeyCode.Z);
        Frame(2);
        Assert.True(rig.Rewind.RewindInProgress);
    }

    // stick pushes as x values, each pushed for two frames then let back to rest; the last flag turns card mode off
    [Theory]
    [InlineData(new[] { 0.9f }, true, 0)]
    [InlineData(new[] { 0.9f, 0.9f }, true, 1)]
    [InlineData(new[] { -0.9f }, true, 4)]
    [InlineData(new[] { 0.9f, 0.9f, -0.9f }, true, 0)]
    [InlineData(new[] { 0.1f }, true, -1)]
    [InlineData(new[] { 0.9f }, false, -1)]
    public void The_left_stick_steps_the_card_selection_in_card_mode(float[] pushes, bool cardMode, int selected)
    {
        var input = Fixture.Actor<ControllerManager>("Input");
        input.leftCursorModeIsCard = cardMode;
        rig.Pointer.ConnectPad(0, "Test Pad");
        Frame();
        foreach (float x in pushes)
        {
            rig.Pointer.PadAxis(0, GamepadAxis.LeftStickX, x);
            Frame(2);
            // The stick has to come back to rest before the next push, or two pushes to the right
            // would be one long one.
            rig.Pointer.PadAxis(0, GamepadAxis.LeftStickX, 0f);
            Frame(4);
        }

        Assert.Equal(selected, Hand.currentcard);
        for (int i = 0; i < 5; i++) Assert.Equal(i == selected, Raised(i));
    }

    [Fact]
    public void Quick_selections_and_a_refused_play_fade_each_outline_from_where_it_stands()
    {
        float fade = Hand.Cards[0].highlightMaterialLerpTime;
        Hand.CardRight();
        // Twelve frames stop the fade part way, which the range check confirms; a finished fade
        // could not show whether the next one starts from the current value.
        Frame(12);
        float first = Outlines[0];
        Assert.InRange(first, 0.05f, 0.5f);

        Hand.CardRight();
        Frame();
        // the card left behind fades out from where it stood while the new one fades in
        Assert.InRange(Outlines[0], 0f, first);
        Assert.InRange(Outlines[1], 0.001f, first);
        EngineRuntime.StepSeconds(fade + 0.1f, Dt);
        Assert.Equal([0f, 1f, 0f, 0f, 0f], Outlines);

        // Blocks the cell one ahead of the cat, where a one-step forward card ends, so the play
        // below is refused.
        rig.Level.tileListValidity[rig.Level.GetIndex(new Vector3(0, 0, 1))] = false;
        Hand.CardRight();
        Frame(12);
        float second = Outlines[2];
        Hand.ExecuteCurrentCard();
        Frame();

        Assert.Equal(0, executed);
        // The refused card's outline may only fall from where it stood; a jump to full before
        // fading out would exceed the earlier value.
        Assert.InRange(Outlines[2], 0f, second);
        EngineRuntime.StepSeconds(fade + 0.1f, Dt);
        Assert.Equal([0f, 0f, 0f, 0f, 0f], Outlines);
    }
}
