/*
 * Plays shipped levels through a ScriptedInputSource set as Input.source, so the game reads
 * simulated keys or pad buttons while the test advances time. The restart tests hold R across
 * stepped seconds and watch the loader, its progress bar and the load count. The solution test
 * takes rows from LevelsByDevice, and its Controller turns each stored step into selecting and
 * confirming presses. Boot and Enter come first, because the hand, the preset stack and the
 * singletons are read from the entered level. Waits poll a condition up to a time limit, so a
 * stalled level fails with a message instead of hanging.
 */
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The input manager in the shipped levels: hold to restart, and the stored solutions played by keyboard or pad alone.</summary>
public class ControllerPlayTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    /// <summary>
    /// Runs one engine step per Dt, rounding a partial step up. The 1e-4 margin absorbs float error
    /// in the sum: for seconds equal to n times Dt the loop runs n steps, not n + 1. Zero seconds
    /// runs none.
    /// </summary>
    static void Step(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) EngineRuntime.Step(Dt);
    }

    [Fact]
    public void Holding_R_fills_the_bar_and_restarts_the_level_once_at_five_seconds_even_held_through_the_reload()
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, 4);
        var keys = new ScriptedInputSource();
        Input.source = keys;
        Frame();
        int loads = 0;
        // Subscribed after the level was entered, so that first load is not counted and the first
        // restart brings the count to 1.
        SceneManager.sceneLoaded += (s, _) => { if (s.buildIndex == 4) loads++; };
        var bar = loader.sceneResetProgressBar!;

        keys.KeyDown(KeyCode.R);
        Frame();
        // The frame above already used one Dt of the hold, hence the subtraction: R has now been
        // down about 4.9 seconds. Out of five seconds that is 0.98 of the bar, inside the range
        // asserted below.
        Step(4.9f - Dt);
        Assert.Equal(0, loads);
        Assert.False(loader.Loading);
        Assert.True(bar.gameObject.activeSelf);
        Assert.InRange(bar.value, 0.95f, 0.999f);

        // Crosses the five second mark with one Dt to spare. The reload may be under way or
        // already finished by then, so either state is accepted.
        Step(0.1f + Dt);
        Assert.True(loader.Loading || loads == 1, "no restart at five seconds");
        Assert.True(StepUntil(() => !loader.Loading && loads == 1, 20f));
        Assert.Equal(1, loader.AttemptAtCurrentScene);
        LevelsTests.Enter(loader, 4);
        // still holding R, the player chooses a card
        keys.KeyTap(KeyCode.RightArrow);
        // Eight more seconds exceed a full five second hold, so a timer that began again under the
        // still held key would raise the count to 2.
        Step(8f);
        Assert.Equal(1, loads);
        var hand = CardManager.Instance!;
        // a right press takes the first card from the stack's open end
        Assert.Equal(hand.GetHandMode == CardSpawnHelper.EHandMode.StackRight ? hand.Cards.Count - 1 : 0, hand.currentcard);
        Assert.False(loader.Loading);

        keys.KeyUp(KeyCode.R);
        Frame(2);
        Assert.False(bar.gameObject.activeSelf);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void Letting_go_early_only_cancels_the_bar()
    {
        var loader = LevelsTests.Boot();
        LevelsTests.Enter(loader, 4);
        var keys = new ScriptedInputSource();
        Input.source = keys;
        keys.KeyDown(KeyCode.R);
        Frame();
        Step(3f);
        keys.KeyUp(KeyCode.R);
        Frame(2);
        // Three seconds held plus five after the release make eight, so a timer that merely hid
        // its bar and ran on would have restarted the level by now.
        Step(5f);
        Assert.False(loader.Loading);
        Assert.Equal(0, loader.AttemptAtCurrentScene);
        Assert.False(loader.sceneResetProgressBar!.gameObject.activeSelf);
    }

    /// <summary>The levels of the tutorial and act 1, each played by the keyboard and by the pad.</summary>
    public static TheoryData<int, string> LevelsByDevice()
    {
        var data = new TheoryData<int, string>();
        var content = Path.Combine(AppContext.BaseDirectory, "content", "BuildSettings.json");
        // Comments are skipped explicitly because JsonDocument throws on them by default.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(content), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        var levels = doc.RootElement.GetProperty("scenes").EnumerateArray()
            .Where(e => e.GetProperty("name").GetString() is { } n && (n.StartsWith("Act_0_") || n.StartsWith("Act_1_")))
            .Select(e => e.GetProperty("buildIndex").GetInt32()).ToList();
        // Two rows per level: build index 4 would give (4, "keyboard") and (4, "pad"). The guide
        // tests take their rows from here too, so a change to the name filter changes their
        // coverage as well.
        foreach (int level in levels)
            foreach (var device in new[] { "keyboard", "pad" }) data.Add(level, device);
        return data;
    }

    /// <summary>
    /// Sends one logical press through a single device. A device name other than "pad" means the
    /// keyboard, so a misspelt name would silently test the keys.
    /// </summary>
    sealed class Controller(string device)
    {
        public readonly ScriptedInputSource Source = new();
        public bool Pad => device == "pad";

        public void Press(KeyCode key, GamepadButton button)
        {
            if (Pad) Source.PadTap(0, button);
            else Source.KeyTap(key);
            Frame(3);
        }

        /// <summary>
        /// Steps the selection right until the wanted card is chosen, then plays it; a choice card once it has shown
        /// <paramref name="action"/> for a whole frame.
        /// </summary>
        public void Play(CardManager hand, CardDefinition? want, int action, string where)
        {
            // Cards match by definition reference, so of two copies the first one reached is
            // taken. The check for currentcard >= 0 keeps an empty selection (-1) from indexing
            // the hand. At most Count + 1 presses are made: six for a hand of five, enough for a
            // full round. A card already chosen needs none.
            for (int i = 0; i <= hand.Cards.Count && !(hand.currentcard >= 0 && ReferenceEquals(hand.Cards[hand.currentcard].cardDefinition, want)); i++)
                Press(KeyCode.RightArrow, GamepadButton.DPadRight);
            Assert.True(hand.currentcard >= 0 && ReferenceEquals(hand.Cards[hand.currentcard].cardDefinition, want), $"{where}: {want?.name} could not be chosen");
            Frame(10);
            var card = hand.Cards[hand.currentcard];
            if (want is { IsChoiceCard: true })
            {
                bool held = false;
                // The lambda keeps state between polls: held stores the previous answer, so it
                // succeeds only when two polls in a row see the wanted action. A sequence of no,
                // yes, yes passes on the third poll, which keeps the confirming press off the
                // frame where the action changes.
                Assert.True(StepUntil(() => { bool now = card.chosenAction == action; bool ok = held && now; held = now; return ok; }, 10f), $"{where}: {card.name} never showed action {action}");
            }
            Press(KeyCode.Return, GamepadButton.South);
        }
    }

    /// <summary>
    /// Plays all solutions of a level in one session. Each step must end its turn or start the
    /// level's ending, and each solution must finish with the level saved as complete.
    /// </summary>
    [Theory, MemberData(nameof(LevelsByDevice))]
    public void Every_stored_solution_is_played_to_the_exit_by_one_controller_alone(int level, string device)
    {
        var loader = LevelsTests.Boot();
        var controller = new Controller(device);
        Input.source = controller.Source;
        if (controller.Pad) controller.Source.ConnectPad(0, "Test Pad");
        var gm = GameManager.Instance!;
        int turnsEnded = 0;
        // The listener is added once and the counter is never reset between solutions, so each
        // step compares it with its own earlier value.
        gm.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        var stack = LevelsTests.Enter(loader, level).presetStack!;

        for (int s = 0; s < stack.solutions.Length; s++)
        {
            // The previous solution ended by loading away from the level, so it has to be entered
            // again, and the stack and hand are then taken from the new entry.
            if (s > 0)
            {
                gm.OnLevelComplete(false);
                Assert.True(StepUntil(() => !loader.Loading, 30f));
                stack = LevelsTests.Enter(loader, level).presetStack!;
            }
            var hand = CardManager.Instance!;
            var steps = stack.solutions[s].solution;
            for (int i = 0; i < steps.Length; i++)
            {
                int before = turnsEnded;
                var want = steps[i].cardDefinition;
                // The stored choice index runs opposite to chosenAction: index 0 waits for action
                // 1, and index 1 for action 0. For other cards the 0 is ignored by Play.
                controller.Play(hand, want, want is { IsChoiceCard: true } ? 1 - steps[i].indexForChoice : 0, $"level {level} solution {s} step {i}");
                // The winning step may start the ending without a turn-ended event, so
                // LevelGoal.Ending counts as success too.
                Assert.True(StepUntil(() => turnsEnded > before || LevelGoal.Ending, 30f), $"level {level} solution {s} step {i}: the turn did not end");
                Assert.False(Player.Instance!.Dying, $"level {level} solution {s} step {i}: the cat died");
            }
            // Holds for the keyboard rows as well: key-only play is also expected to report the
            // GamePad mode.
            Assert.Equal(ControllerManager.EControlMode.GamePad, ControllerManager.Instance!.CurrentControlMode);
            Assert.True(StepUntil(() => loader.Loading, 20f), $"level {level} solution {s}: the level did not complete");
            Assert.True(gm.GameSaveData.levelData.Single(l => l.buildIdx == level).Complete);
            // Lets the load that follows completion finish before the next solution calls for
            // another.
            Assert.True(StepUntil(() => !loader.Loading, 30f));
        }
        Assert.Empty(EngineRuntime.Faults);
    }
}
