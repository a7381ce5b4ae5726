/*
 * Checks the order, timing and limits of undoing recorded steps. A test opens a group with
 * AddCardToStack or AddNullCardToStack, records steps through UndoOwner.Change, closes the group
 * with EndGroup or by ending the turn, and then rewinds, which takes back the newest group.
 * UndoOwner.Undone logs each undone step with its frame, and Order and FrameOf read that log to
 * check sequence and spacing. The constructor listens to the hand's events, so tests can also see
 * which cards came back to which slot and how often a waiting psychic card was cancelled.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class RewindStackTests : GameTest
{
    readonly Fixture.Core core;
    readonly LevelManager level;
    readonly Player cat;
    readonly List<(int slot, CardDefinition? card)> returned = new();
    int cancelled;

    public RewindStackTests()
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        (level, cat) = Fixture.Level();
        Frame();
        // The slot is kept with the definition, because a card must come back to the place it was
        // played from.
        core.Hand.cardReturned += (slot, def) => returned.Add((slot, def));
        core.Hand.psychicCardCancelled += () => cancelled++;
        // A static flag, and a precondition of rewinding: while it is false, RefusalReason answers
        // "rewind unavailable".
        RewindStack.rewindAvailable = true;
    }

    RewindStack Stack => core.Rewind;

    /// <summary>
    /// The frame count sets how long an undo takes; with 0 the step completes inside its own call,
    /// so several can run in one frame.
    /// </summary>
    static UndoOwner Owner(string name, int undoFrames = 1) => Fixture.Actor<UndoOwner>(name, o => o.undoFrames = undoFrames);

    /// <summary>
    /// The definition gets a name of its own and is what the cardReturned event hands over, so
    /// tests compare definitions and not Card objects.
    /// </summary>
    static Card NewCard(string name)
    {
        var card = Fixture.Actor<Card>(name);
        card.cardDefinition = DataAsset.Create<CardDefinition>();
        card.cardDefinition.name = name;
        return card;
    }

    /// <summary>
    /// Runs one rewind to its end, so one call takes back one group. The refusal check comes first,
    /// so that a blocked rewind fails here with its reason and not later as a wrong value. An empty
    /// stack is no refusal: the call then passes without undoing anything.
    /// </summary>
    void Rewind()
    {
        Assert.Null(Stack.RefusalReason());
        Stack.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !Stack.RewindInProgress, 10f));
    }

    /// <summary>
    /// Log entries have the form label@frame, so "D@12" gives the label D here and the frame 12 in
    /// FrameOf.
    /// </summary>
    static IEnumerable<string> Order => UndoOwner.Undone.Select(u => u.Split('@')[0]);
    /// <summary>
    /// Single makes this fail when a label was undone twice or not at all, so labels passed here
    /// have to be unique within a test.
    /// </summary>
    static int FrameOf(string label) => int.Parse(UndoOwner.Undone.Single(u => u.StartsWith(label + "@")).Split('@')[1]);

    /// <summary>
    /// Ordinary steps run backwards and player steps wait for them, then run forwards. From A, B,
    /// C, D with B and C as player steps, the ordinary ones give D, A and the player ones B, C.
    /// </summary>
    [Fact]
    public void One_owner_undoes_newest_first_and_its_player_steps_last_oldest_first()
    {
        var o = Owner("o");
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        o.Change("A", 1);
        o.Change("B", 2, playerStep: true);
        o.Change("C", 3, playerStep: true);
        o.Change("D", 4);
        Stack.EndGroup();

        Rewind();

        Assert.Equal(new[] { "D", "A", "B", "C" }, Order);
        Assert.True(FrameOf("D") < FrameOf("A") && FrameOf("A") < FrameOf("B") && FrameOf("B") < FrameOf("C"));
    }

    /// <summary>
    /// Each owner works through its own steps without waiting for the others: x3 and y3 start in
    /// the same frame, and x2 follows at least two frames later because x3 takes two frames.
    /// </summary>
    [Fact]
    public void Owners_are_undone_side_by_side_each_step_after_the_previous_completed()
    {
        var x = Owner("x", undoFrames: 2);
        var y = Owner("y", undoFrames: 2);
        var now = Owner("now", undoFrames: 0);
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        for (int i = 1; i <= 3; i++)
        {
            x.Change("x" + i, i);
            y.Change("y" + i, i);
            now.Change("now" + i, i);
        }
        Stack.EndGroup();

        Rewind();

        Assert.Equal(FrameOf("x3"), FrameOf("y3"));
        Assert.True(FrameOf("x2") - FrameOf("x3") >= 2);
        Assert.True(FrameOf("x1") - FrameOf("x2") >= 2);
        // steps that complete inside their call all run in one frame
        Assert.Equal(FrameOf("now3"), FrameOf("now1"));
        Assert.Equal((0, 0, 0), (x.value, y.value, now.value));
    }

    /// <summary>
    /// The groups overlap in y, so the first rewind must take back y2 but not y1: x, y, z go from
    /// (1, 2, 2) to (1, 1, 0) and then to (0, 0, 0). Slots 2 and 0 differ, so a card returned to
    /// the wrong place is noticed.
    /// </summary>
    [Fact]
    public void Two_cards_by_three_owners_rewind_card_by_card_and_return_each_card_to_its_slot()
    {
        var (x, y, z) = (Owner("x"), Owner("y"), Owner("z"));
        var first = NewCard("first");
        var second = NewCard("second");

        Stack.AddCardToStack(first, 2, ENullCardType.Power);
        x.Change("x1", 1);
        y.Change("y1", 1);
        Stack.EndGroup();
        Stack.AddCardToStack(second, 0, ENullCardType.Power);
        y.Change("y2", 2);
        z.Change("z2", 2);
        Stack.EndGroup();

        Rewind();
        // Sorted before comparing, since owners undone side by side have no order between them
        // that the test relies on.
        Assert.Equal(new[] { "y2", "z2" }, Order.Order());
        Assert.Equal((1, 1, 0), (x.value, y.value, z.value));
        Assert.Equal(new[] { (0, second.cardDefinition) }, returned);

        Rewind();
        Assert.Equal((0, 0, 0), (x.value, y.value, z.value));
        Assert.Equal((2, first.cardDefinition), returned[1]);
        Assert.True(Stack.CardStackEmpty);
        Assert.Equal(2, Stack.RewindsUsedInLevel);
    }

    /// <summary>
    /// Moving a crate is recorded without a card. The group carries the NoCardSlot index in place
    /// of a slot, and its rewind must not raise cardReturned.
    /// </summary>
    [Fact]
    public void A_card_less_group_undoes_its_steps_and_returns_no_card()
    {
        var crate = Owner("crate");
        Stack.AddNullCardToStack(isKineticObject: true);
        crate.Change("drag", 5, playerStep: true);
        Stack.EndGroup();
        Assert.Equal(ENullCardType.KineticObject, Stack.cardStack.Peek().group.nullCardType);
        Assert.Equal(RewindStack.NoCardSlot, Stack.cardStack.Peek().placeIDX);

        Rewind();
        Assert.Equal(0, crate.value);
        Assert.Empty(returned);
    }

    /// <summary>
    /// The listener records its step when the world turn has ended, after the card's own group was
    /// closed. That step must still be undone together with the card. With stepInTurn false the
    /// group is empty when it closes and has to be kept all the same, or the late step and the card
    /// would be lost.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the late step is the card's only one
    public void Steps_outside_an_open_group_join_the_last_closed_group(bool stepInTurn)
    {
        var box = Owner("box");
        var late = Owner("late");
        core.Game.OnWorldTurnEndedEvent.AddListener(() => late.Change("afterTurn", 9));
        var card = NewCard("c");
        Stack.AddCardToStack(card, 1, ENullCardType.Power);
        if (stepInTurn) box.Change("move", 1);
        core.Game.EndTurn(false);
        // Two seconds are well beyond the turn end delay of 0.25 s set in the constructor; the
        // next assertion confirms that the late step really happened.
        EngineRuntime.StepSeconds(2f);
        Assert.Equal(9, late.value);

        Rewind();
        Assert.Equal((0, 0), (box.value, late.value));
        Assert.Equal(new[] { (1, card.cardDefinition) }, returned);
    }

    /// <summary>
    /// Both changes alter the value but leave no group behind: the first has no group to join and
    /// the second meets a disabled stack. The value therefore stays at 2, and the rewind of the
    /// empty stack does not count as used.
    /// </summary>
    [Fact]
    public void Steps_before_the_first_card_of_a_level_are_never_undone_and_a_disabled_stack_records_nothing()
    {
        var early = Owner("early");
        early.Change("beforeAnyCard", 1);
        Stack.DisableStack();
        Stack.AddCardToStack(NewCard("forced"), 0, ENullCardType.Power);
        early.Change("forced", 2);
        Stack.EndGroup();
        Stack.EnableStack();
        Assert.True(Stack.CardStackEmpty);
        Rewind();
        Assert.Equal(2, early.value);
        Assert.Empty(UndoOwner.Undone);
        Assert.Equal(0, Stack.RewindsUsedInLevel);
    }

    [Fact]
    public void A_rewind_while_dying_fades_the_death_look_resets_the_animator_and_ends_the_death()
    {
        var anim = cat.gameObject.AddComponent<PlayerAnimator>();
        var pass = new GameObject("Death").AddComponent<BackgroundPostProcessingBehaviour>();
        pass.material = new Material();
        pass.material.SetFloat("_Death_In", 1f);
        // Assigned by hand because this test has no camera rig from which a reset could take it.
        Stack.deathMat = pass;
        var box = Owner("box", undoFrames: 0);
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        cat.Dying = true;

        Stack.ExecuteStack();
        var fade = new List<float>();
        // Samples the look before each frame until the animator is reset, so the list covers the
        // fade from its start to that reset.
        while (anim.ResetCount == 0)
        {
            fade.Add(pass.material.GetFloat("_Death_In"));
            Frame();
        }
        Assert.True(EngineRuntime.StepUntil(() => !Stack.RewindInProgress, 1f));

        // Equal to its own descending sort means that the value does not rise at any point. The
        // first sample must lie near 1, the last near 0, and the number of samples times the frame
        // length puts the fade at about 0.3 s.
        Assert.Equal(fade.OrderByDescending(f => f), fade);
        Assert.InRange(fade[0], 0.9f, 1f);
        Assert.InRange(fade[^1], 0f, 0.1f);
        Assert.InRange(fade.Count * Dt, 0.28f, 0.34f);
        Assert.False(cat.Dying);
        Assert.False(core.Hand.Locked);
    }

    /// <summary>
    /// These texts must equal what RefusalReason returns, and each has a case in the switch below
    /// that brings the state about. An entry without a case would leave the rewind allowed and fail
    /// the comparison.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        "actors updating", "level updating", "rewind unavailable", "rewinding", "rewind running",
        "level ending", "exit reached", "rewind locked by cut-scene",
    };

    /// <summary>
    /// The recorded group must survive the refusal: its value stays 1 and its step is not undone,
    /// while the psychic card is cancelled once.
    /// </summary>
    [Theory, MemberData(nameof(Refusals))]
    public void A_refused_rewind_only_cancels_the_waiting_psychic_card(string reason)
    {
        var box = Owner("box", undoFrames: 0);
        Stack.AddCardToStack(NewCard("c"), 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        switch (reason)
        {
            case "actors updating":
                Fixture.Actor<FakeActor>("robot", a => a.framesToFinish = -1);
                Frame();
                // The robot was created a moment ago, so the cache is refreshed before the turn
                // starts; the manager has to know the robot to report it as still busy.
                level.AiManager.ForceCacheEnemiesInLevel();
                level.AiManager.OnWorldTurnStart();
                break;
            case "level updating": level.IncrementCurrentWorldTurnObjectCount(); break;
            case "rewind unavailable": RewindStack.rewindAvailable = false; break;
            case "rewinding": RewindStack.holdRewind = true; break;
            case "rewind running":
                // while the death look fades, every owner is done but the rewind still runs
                Stack.AddCardToStack(null, 0, ENullCardType.Power);
                Owner("quick", undoFrames: 0).Change("quick", 1);
                Stack.EndGroup();
                cat.Dying = true;
                Stack.ExecuteStack();
                Frame();
                Assert.True(Stack.RewindInProgress);
                break;
            case "level ending": core.Game.endingLevel = true; break;
            case "exit reached": Fixture.Actor<LevelGoal>("exit").ending = true; break;
            case "rewind locked by cut-scene": RewindStack.timelineRewindAvailable = false; break;
        }
        // Read after the set-up, because one case starts a rewind of its own and the check is
        // about the refused call alone.
        int before = cancelled;
        Assert.Equal(reason, Stack.RefusalReason());

        Stack.ExecuteStack();
        Frame(5);

        Assert.Equal(before + 1, cancelled);
        Assert.Equal(1, box.value);
        // Looks for this one label, as the "rewind running" case has by then undone its own step
        // "quick".
        Assert.DoesNotContain("move", Order);
    }

    /// <summary>
    /// Unlike a refused rewind, this one is allowed but has nothing to do, so neither event is
    /// raised and the hand is not left locked.
    /// </summary>
    [Fact]
    public void Rewinding_an_empty_stack_raises_nothing_and_counts_nothing()
    {
        int events = 0;
        Stack.onRewindStartedEvent.AddListener(() => events++);
        Stack.onRewindFinishedEvent.AddListener(() => events++);
        Stack.ExecuteStack();
        Frame();
        Assert.Equal(0, events);
        Assert.Equal(0, Stack.RewindsUsedInLevel);
        Assert.False(core.Hand.Locked);
    }

    [Fact]
    public void A_rewind_locks_the_hand_plays_its_sound_and_shows_its_look_until_it_finishes()
    {
        var plane = new GameObject("Plane");
        // The fast-forward icon has to be the first child and the rewind icon the second, as
        // CacheIndicators tells them apart by position.
        new GameObject("FastForward").transform.SetParent(plane.transform);
        new GameObject("Rewind").transform.SetParent(plane.transform);
        Stack.rewindPlaneForIcons = plane;
        Stack.CacheIndicators();
        var box = Owner("box", undoFrames: 5);
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        var seen = new List<string>();
        // The text is built inside the listener and so captures the state at the moment of the
        // event. By the time the finished event is raised, the hand must be unlocked, the look and
        // sound off and the value restored.
        Stack.onRewindStartedEvent.AddListener(() => seen.Add($"started locked={core.Hand.Locked} look={plane.activeSelf} rewindIcon={Stack.rewindIndicator!.activeSelf} sound={Stack.RewindSound.PlaybackState == Mindpaw.Engine.Audio.PlaybackState.Playing}"));
        Stack.onRewindFinishedEvent.AddListener(() => seen.Add($"finished locked={core.Hand.Locked} look={plane.activeSelf} sound={Stack.RewindSound.PlaybackState == Mindpaw.Engine.Audio.PlaybackState.Playing} value={box.value}"));

        Rewind();

        Assert.Equal(new[] { "started locked=True look=True rewindIcon=True sound=True", "finished locked=False look=False sound=False value=0" }, seen);
        Assert.True(cat.HighlightEnabled);
    }

    /// <summary>
    /// Two groups are recorded and one is rewound, leaving one group and a count of 1, so that
    /// clearing and keeping both show: a clearing load gives an empty stack and 0, the other leaves
    /// both as they were.
    /// </summary>
    [Theory]
    [InlineData("Level", true)]
    [InlineData("Act_5_Level_1_Airlock_2_2", false)]
    public void A_scene_load_clears_the_stack_and_the_count_except_in_the_second_half_of_act_5_level_1(string scene, bool clears)
    {
        var box = Owner("box", undoFrames: 0);
        for (int i = 0; i < 2; i++)
        {
            Stack.AddCardToStack(null, 0, ENullCardType.Power);
            box.Change("m" + i, i + 1);
            Stack.EndGroup();
        }
        Rewind();

        LoadFixtureScene(scene);

        Assert.Equal(clears, Stack.CardStackEmpty);
        Assert.Equal(clears ? 0 : 1, Stack.RewindsUsedInLevel);
    }

    public static TheoryData<string> LoadsDuringARewind => new() { "scene loaded", "load requested" };

    /// <summary>
    /// A load can arrive while an undo is still open. The rewind must then stop without raising the
    /// finished event or starting the waiting player step, and must leave the stack able to rewind
    /// in the next level.
    /// </summary>
    [Theory, MemberData(nameof(LoadsDuringARewind))]
    public void A_load_ends_a_rewind_its_level_can_no_longer_finish_and_the_next_level_rewinds_again(string how)
    {
        var plane = new GameObject("Plane");
        new GameObject("FastForward").transform.SetParent(plane.transform);
        new GameObject("Rewind").transform.SetParent(plane.transform);
        Stack.rewindPlaneForIcons = plane;
        Stack.CacheIndicators();
        int finished = 0;
        Stack.onRewindFinishedEvent.AddListener(() => finished++);
        // an owner of the level being left, whose undo never completes, and the cat's deferred walk
        var doomed = new GameObject("Crate");
        Stack.AddCardToStack(NewCard("c"), 0, ENullCardType.Power);
        // The action ignores its arguments and so does not report completion; the rewind stays
        // open, and the player step "walk" keeps waiting behind it.
        Stack.AddActionToStack(doomed, (_, _, _) => { }, false);
        Owner("walk").Change("walk", 1, playerStep: true);
        Stack.EndGroup();
        Stack.ExecuteStack();
        Frame(3);
        Assert.True(Stack.RewindInProgress && Stack.isRewinding);
        Assert.True(plane.activeSelf);

        EngineObject.Destroy(doomed);
        if (how == "scene loaded") LoadFixtureScene("Level");
        else core.Scenes.onSceneLoadRequested.Invoke();
        Frame();

        Assert.False(Stack.RewindInProgress);
        Assert.False(Stack.isRewinding);
        Assert.False(plane.activeSelf);
        Assert.Equal(PlaybackState.Stopped, Stack.RewindSound.PlaybackState);
        Assert.Equal(0, finished);
        Assert.DoesNotContain("walk", Order);

        // A new group with a normal owner shows that nothing of the aborted rewind blocks the next
        // one: the finished count goes from 0 to 1.
        var box = Owner("box", undoFrames: 2);
        Stack.AddCardToStack(NewCard("next"), 2, ENullCardType.Power);
        box.Change("move", 5);
        Stack.EndGroup();
        Rewind();
        Assert.Equal(0, box.value);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// Two turns raise the first-turn event once. Only after both cards are undone is playerHadTurn
    /// false again, so the next turn raises the event a second time.
    /// </summary>
    [Fact]
    public void Undoing_the_first_card_makes_the_next_turn_the_first_again()
    {
        int firstTurns = 0;
        level.onPlayerFirstTurn.AddListener(() => firstTurns++);
        for (int i = 0; i < 2; i++)
        {
            Stack.AddCardToStack(NewCard("c" + i), 0, ENullCardType.Power);
            core.Game.StartPlayerTurn(true);
            // Lowered by hand, so the rewinds below pass their refusal check only if the end of
            // the world turn raises the flag again.
            RewindStack.rewindAvailable = false;
            core.Game.EndTurn(false);
            EngineRuntime.StepSeconds(2f);
        }
        Assert.Equal(1, firstTurns);
        Rewind();
        Rewind();
        Assert.False(level.playerHadTurn);

        Stack.AddCardToStack(NewCard("again"), 0, ENullCardType.Power);
        core.Game.StartPlayerTurn(true);
        Assert.Equal(2, firstTurns);
    }

    /// <summary>
    /// Plays random turns and expects the start values back. Fixed seeds make a failure repeatable,
    /// but the draws share one generator, so adding or moving a draw changes the rest of each play.
    /// An owner makes zero to two steps per card, and just the first of two can be a player step.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void Undoing_every_card_of_any_play_restores_the_start_state(int seed)
    {
        var rng = new Random(seed);
        // The upper bound of Next is excluded: undo lengths run from 0 to 3 frames, and the card
        // count below from 2 to 5.
        var owners = Enumerable.Range(0, 4).Select(i => Owner("o" + i, undoFrames: rng.Next(0, 4))).ToArray();
        foreach (var o in owners) o.value = rng.Next(100);
        var start = owners.Select(o => o.value).ToArray();
        int cards = rng.Next(2, 6);

        for (int c = 0; c < cards; c++)
        {
            // About one group in four has no card; the others use the slots 0, 1 and 2 in turn.
            if (rng.Next(4) == 0) Stack.AddNullCardToStack(rng.Next(2) == 0);
            else Stack.AddCardToStack(NewCard("card" + c), c % 3, ENullCardType.Power);
            core.Game.StartPlayerTurn(true);
            RewindStack.rewindAvailable = false;
            // like the cat's walk, an owner registers at most one player step per card, as its first step
            foreach (var o in owners)
                for (int s = rng.Next(0, 3); s > 0; s--) o.Change($"c{c}", rng.Next(100), playerStep: s == 2 && rng.Next(2) == 0);
            core.Game.EndTurn(false);
            // Waits for the flag lowered above as well as for a missing refusal, since the next
            // turn or rewind must not begin while the world turn still runs.
            Assert.True(EngineRuntime.StepUntil(() => RewindStack.rewindAvailable && Stack.RefusalReason() is null, 5f));
            // a rewind in the middle of the play, then the card again
            if (rng.Next(3) == 0) Rewind();
        }
        while (!Stack.CardStackEmpty) Rewind();

        // The stack is empty here, so each recorded group has been undone, some during the play
        // and the rest in the loop above.
        Assert.Equal(start, owners.Select(o => o.value));
        Assert.False(level.playerHadTurn);
    }
}
