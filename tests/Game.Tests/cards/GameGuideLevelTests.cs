/*
 * Takes the assist guide from its offer to the end of a guided level, using scripted input. Three
 * resets bring up the prompt, which is accepted or declined by key; another route calls
 * EnableGameGuide directly. Once active, the guide names a current card for each step of the
 * solution at TargetSolution, and the tests select that card, confirm it and wait for the turn to
 * end. A further test compares each level's solution display with its stored solutions. Guide,
 * settings and save data are reached through singletons, so each test boots and enters a level
 * before reading them.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;
using Ostrevane.UI;

namespace Game.Tests;

/// <summary>The assist guide in the shipped levels: the offer after the third reload, accepted or declined, and guided play to the exit.</summary>
public class GameGuideLevelTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    /// <summary>
    /// Three frames pass after the tap so that the game has handled it before the caller checks the
    /// result.
    /// </summary>
    static void Tap(ScriptedInputSource keys, KeyCode key)
    {
        keys.KeyTap(key);
        Frame(3);
    }

    /// <summary>Reloads <paramref name="level"/> three times; the offer comes with the third reload's deal.</summary>
    static (SceneController loader, GameGuide guide, ScriptedInputSource keys) ToTheOffer(int level)
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, level);
        var keys = new ScriptedInputSource();
        Input.source = keys;
        var guide = GameGuide.Instance!;
        // The assertion at the top of each pass proves that the first two reloads bring no offer;
        // the third is checked after the loop.
        for (int reload = 1; reload <= 3; reload++)
        {
            Assert.False(guide.promptActive, $"the offer came before reload {reload}");
            GameManager.Instance!.ResetLevel();
            // Waits for the reset to begin loading before Enter is called, so that Enter deals
            // with the reloaded level and not the one being left.
            Assert.True(StepUntil(() => loader.Loading, 5f));
            LevelsTests.Enter(loader, level);
        }
        Assert.True(StepUntil(() => guide.promptActive, 5f), "no offer after the third reload");
        Frame(20);
        Assert.True(guide.assistModePrompt!.gameObject.activeInHierarchy);
        Assert.True(PopupUI.AnyActive);
        // The attempt count reads 0 with the offer up, although the level has been reloaded three
        // times.
        Assert.Equal(0, loader.AttemptAtCurrentScene);
        return (loader, guide, keys);
    }

    [Fact]
    public void The_offer_accepted_with_Confirm_restarts_the_level_and_the_keyboard_follows_the_guide_to_the_exit()
    {
        var (loader, guide, keys) = ToTheOffer(4);
        var hand = CardManager.Instance!;
        // under the offer the arrows pick its buttons and play no card
        Tap(keys, KeyCode.RightArrow);
        Tap(keys, KeyCode.LeftArrow);
        Assert.Equal(-1, hand.currentcard);
        Tap(keys, KeyCode.Return);
        Assert.False(guide.promptActive);
        Assert.True(StepUntil(() => loader.Loading, 5f), "accepting did not restart the level");
        // Accepting reloads the level, so the hand is taken again; the one fetched under the offer
        // belongs to the scene that was left.
        hand = LevelsTests.Enter(loader, 4);
        Assert.True(StepUntil(() => GameGuide.IsActive, 5f));
        Assert.True(GameManager.Instance!.SettingsSaveData.assistMode);
        Assert.True(LevelManager.Instance!.solution!.activeSelf);

        // TargetSolution is read only after the guide is active, as it decides which stored
        // solution the steps below must follow.
        var steps = hand.presetStack!.solutions[guide.TargetSolution].solution;
        int turns = 0;
        GameManager.Instance.OnWorldTurnEndedEvent.AddListener(() => turns++);
        for (int i = 0; i < steps.Length; i++)
        {
            // Both conditions are needed before input: the guide must have named a card, and the
            // hand must have been unlocked after the previous turn.
            Assert.True(StepUntil(() => GameGuide.GetCurrentCard() is not null && !hand.Locked, 10f), $"step {i} shows no card");
            Assert.Equal(i, guide.currentSolutionIdx);
            Assert.Same(steps[i].cardDefinition, GameGuide.GetCurrentCard()!.cardDefinition);
            // A single right tap must land on the guided card wherever it sits in the hand, where
            // unguided play may need several presses.
            Tap(keys, KeyCode.RightArrow);
            Assert.Same(GameGuide.GetCurrentCard(), hand.Cards[hand.currentcard]);
            int before = turns;
            Tap(keys, KeyCode.Return);
            Assert.True(StepUntil(() => turns > before || LevelGoal.Ending, 30f), $"step {i}: the turn did not end");
        }
        Assert.True(StepUntil(() => loader.Loading, 20f), "the guided level did not complete");
        Assert.True(GameManager.Instance.GameSaveData.levelData.Single(l => l.buildIdx == 4).Complete);
        // the guide ends with its level
        LevelsTests.Enter(loader, 5);
        Assert.False(guide.isActive);
        Assert.False(GameManager.Instance.SettingsSaveData.assistMode);
        // Sixty further frames in the next level show that the guide stays off and names no card
        // there.
        Frame(60);
        Assert.False(GameGuide.IsActive);
        Assert.Null(GameGuide.GetCurrentCard());
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// Backspace serves as Cancel here. It goes down before the third reload and is still down when
    /// the offer appears, and only a fresh press, or Escape, may decline.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("cancel pressed during the offer")]
    public void The_offer_is_declined_by_Escape_or_a_Cancel_pressed_while_it_shows_but_not_by_one_held_from_before(string how)
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, 4);
        var keys = new ScriptedInputSource();
        Input.source = keys;
        var guide = GameGuide.Instance!;
        for (int reload = 1; reload <= 3; reload++)
        {
            // Pressed ahead of the third reset, so the key is already held when the prompt opens.
            if (reload == 3) keys.KeyDown(KeyCode.Backspace);
            GameManager.Instance!.ResetLevel();
            Assert.True(StepUntil(() => loader.Loading, 5f));
            LevelsTests.Enter(loader, 4);
        }
        Assert.True(StepUntil(() => guide.promptActive, 5f));
        Frame(30);
        Assert.True(guide.promptActive, "a Cancel held from before the offer declined it");
        // Letting go of the old press must not count as a decline either, hence the second check
        // that the prompt is still active.
        keys.KeyUp(KeyCode.Backspace);
        Frame(3);
        Assert.True(guide.promptActive);
        if (how == "escape") Tap(keys, KeyCode.Escape);
        else Tap(keys, KeyCode.Backspace);
        Assert.False(guide.promptActive);
        Assert.False(GameManager.Instance!.SettingsSaveData.assistMode);
        // promptActive drops with the key press, while the prompt object and the popup state are
        // given 30 frames to close.
        Frame(30);
        Assert.False(guide.assistModePrompt!.gameObject.activeSelf);
        Assert.False(PopupUI.AnyActive);
    }

    [Theory, MemberData(nameof(LevelsTests.Levels), MemberType = typeof(LevelsTests))]
    public void Every_level_has_its_solution_display_with_one_child_of_pictures_per_stored_solution(int level)
    {
        var loader = LevelsTests.Boot();
        var hand = LevelsTests.Enter(loader, level);
        var display = LevelManager.Instance!.solution;
        Assert.NotNull(display);
        // Switches the display on before its component's lists are read, the state it also has
        // during guided play.
        display!.SetActive(true);
        var solution = display.GetComponent<Solution>()!;
        var stack = hand.presetStack!;
        Assert.Equal(stack.solutions.Length, solution.Displays.Count);
        for (int s = 0; s < stack.solutions.Length; s++)
        {
            // Renderers are grouped by solution and matched by index: a solution of three steps
            // needs three pictures, all direct children of Displays[s], with a material that has
            // the _Alpha property.
            var pictures = solution.solutionItemRenderers[s];
            Assert.Equal(stack.solutions[s].solution.Length, pictures.Length);
            Assert.All(pictures, r => Assert.Same(solution.Displays[s], r.transform.parent));
            Assert.All(pictures, r => Assert.True(r.sharedMaterial!.HasProperty("_Alpha")));
        }
        Assert.NotNull(CameraController.Instance);
    }

    /// <summary>
    /// Skips the reloads and the offer by switching the guide on directly, then follows it with one
    /// device. Unlike the level 4 walkthrough above, it also handles choice cards.
    /// </summary>
    [Theory, MemberData(nameof(ControllerPlayTests.LevelsByDevice), MemberType = typeof(ControllerPlayTests))]
    public void Every_tutorial_and_act_1_level_is_guided_to_the_exit_from_the_assist_switch(int level, string device)
    {
        var loader = LevelsTests.Boot();
        var hand = LevelsTests.Enter(loader, level);
        var keys = new ScriptedInputSource();
        Input.source = keys;
        if (device == "pad") keys.ConnectPad(0);
        var guide = GameGuide.Instance!;
        guide.EnableGameGuide();
        Assert.True(GameGuide.IsActive);
        var steps = hand.presetStack!.solutions[guide.TargetSolution].solution;
        int turns = 0;
        GameManager.Instance!.OnWorldTurnEndedEvent.AddListener(() => turns++);
        for (int i = 0; i < steps.Length; i++)
        {
            Assert.True(StepUntil(() => GameGuide.GetCurrentCard() is not null && !hand.Locked, 10f), $"level {level} step {i} shows no card");
            // Kept before the tap, so the assertion compares the chosen card with the one the
            // guide named beforehand.
            var card = GameGuide.GetCurrentCard()!;
            if (device == "pad") keys.PadTap(0, GamepadButton.DPadRight); else keys.KeyTap(KeyCode.RightArrow);
            Frame(3);
            Assert.Same(card, hand.Cards[hand.currentcard]);
            if (card.cardDefinition is { IsChoiceCard: true })
            {
                // The stored index is inverted to get the action: 0 waits for action 1, and 1 for
                // action 0. As held remembers the previous poll, the action must show in two polls
                // running before the confirming press is sent.
                int want = 1 - steps[i].indexForChoice;
                bool held = false;
                Assert.True(StepUntil(() => { bool now = card.chosenAction == want; bool ok = held && now; held = now; return ok; }, 10f));
            }
            int before = turns;
            if (device == "pad") keys.PadTap(0, GamepadButton.South); else keys.KeyTap(KeyCode.Return);
            Frame(3);
            // The last step can start the level's ending before a turn end is reported, so either
            // one lets the loop go on.
            Assert.True(StepUntil(() => turns > before || LevelGoal.Ending, 30f), $"level {level} step {i}: the turn did not end");
        }
        Assert.True(StepUntil(() => loader.Loading, 20f), $"the guided level {level} did not complete");
        Assert.True(GameManager.Instance.GameSaveData.levelData.Single(l => l.buildIdx == level).Complete);
        Assert.Empty(EngineRuntime.Faults);
    }
}
