/*
 * Runs the game's own scenes in-process, stepping frames by hand and feeding scripted mouse, key
 * and pad input, then checks what the scenes and singletons hold. BootToMenu, Boot and Enter take
 * a test from load-time hooks to a dealt hand; Pointer then plays cards, tiles and objects as a
 * player would. The level theories run once per build index from Levels and follow the solutions
 * stored with each level. Nothing is awaited: progress comes from StepUntil or Frame, and a turn
 * counts as over when a listener on OnWorldTurnEndedEvent has raised a counter above its earlier
 * value. The last tests read the JSON content directly.
 */
using System.Text.Json;
using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;
using Ostrevane.SaveSystem;

namespace Game.Tests;

/// <summary>The game's own content: the boot scenes, the build list and the texts the scenes name.</summary>
public class LevelsTests : GameTest
{
    /// <summary>
    /// These are the property names of the language columns in Master.json, so the spelling and
    /// lower case must match the table.
    /// </summary>
    static readonly string[] Languages = ["english", "italian", "spanish", "german", "french", "portuguese"];

    /// <summary>
    /// The condition is called again and again while the game steps, so several callers let it
    /// record what it sees on the way. A false result means the time ran out: callers mostly assert
    /// on it, but the off-solution test uses it as an answer.
    /// </summary>
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    [Fact]
    public void The_game_boots_from_build_index_0_into_the_menu_behind_the_cover()
    {
        // The load-time hooks come before the first scene load, the same order BootToMenu uses.
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(0);

        // the cover goes up over the splash at once, and the splash (drawn over the level) is gone before it fades out
        bool covered = false, halfOverSplash = false, splashThroughFade = false;
        // The condition also watches the fade. Alpha between 0 and 1 counts as fading in until a
        // value of 1 has been seen, and as fading out after that. So alpha 0.4 before the peak
        // sets halfOverSplash, while 0.4 after it sets splashThroughFade only if the splash scene
        // is still loaded.
        Assert.True(StepUntil(() =>
        {
            if (SceneController.Instance?.sceneTransition is { } cover)
            {
                if (cover.alpha >= 1f) covered = true;
                else if (!covered && cover.alpha > 0f) halfOverSplash = true;
                else if (covered && SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.SPLASH).isLoaded) splashThroughFade = true;
            }
            return SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false };
        }, 30f));
        Assert.False(halfOverSplash, "the cover faded in over the splash");
        Assert.False(splashThroughFade, "the splash was still there as the cover faded out");

        var loader = SceneController.Instance!;
        Assert.Equal(0f, loader.sceneTransition!.alpha);
        // The controller scene stays loaded beside the menu, while the menu is the active scene
        // and both boot scenes, 0 and 1, are gone.
        Assert.True(SceneManager.GetSceneByName("GameController").isLoaded);
        Assert.True(SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.MENU).isLoaded);
        Assert.Equal(SCENE_INDEX_DEFINES.MENU, SceneManager.GetActiveScene().buildIndex);
        foreach (int boot in new[] { 0, 1 }) Assert.False(SceneManager.GetSceneByBuildIndex(boot).isLoaded);
        Assert.True(LocalizationManager.Instance!.isReady);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void New_game_on_a_clean_record_loads_the_tutorial_and_a_finished_last_level_returns_to_the_menu()
    {
        var loader = BootToMenu();
        var menu = EngineObject.FindAnyObjectByType<Ostrevane.UI.MainMenu>()!;
        menu.NewGame();
        // 3 is the tutorial's build index: Boot loads SCENE_INDEX_DEFINES.TUTORIAL and waits for
        // the same number.
        Assert.True(StepUntil(() => loader is { CurrentScene: 3, Loading: false }, 20f));
        Assert.False(SceneManager.GetSceneByBuildIndex(SCENE_INDEX_DEFINES.MENU).isLoaded);
        // the menu has no spawn point and needs none
        Assert.DoesNotContain(Logged, l => l.Contains("spawn point"));

        // Searches from the tutorial up to, but not including, the credits. Indices without a
        // scene path are gaps in the build list and are passed over, so the result is the highest
        // level that really exists.
        int last = Enumerable.Range(SCENE_INDEX_DEFINES.TUTORIAL, SCENE_INDEX_DEFINES.CREDITS - SCENE_INDEX_DEFINES.TUTORIAL).Last(i => SceneManager.GetScenePathByBuildIndex(i) is not null);
        Enter(loader, last);
        // Completing the level by a direct call spares the test from playing it; what is checked
        // is where the loader goes next.
        GameManager.Instance!.OnLevelComplete(false);
        Assert.True(StepUntil(() => loader is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, 20f));
        Assert.NotNull(EngineObject.FindAnyObjectByType<Ostrevane.UI.RootUIController>());
    }

    /// <summary>Build indices of the levels in the build list.</summary>
    public static TheoryData<int> Levels()
    {
        // xUnit asks for theory data before it creates a test instance, so the indices are read
        // from the build list's JSON and not from a running SceneManager.
        var content = Path.Combine(AppContext.BaseDirectory, "content", "BuildSettings.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(content), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        var data = new TheoryData<int>();
        foreach (var e in doc.RootElement.GetProperty("scenes").EnumerateArray())
        {
            // The tutorial's index is kept and the credits' index is not, so boot scenes, the menu
            // and the credits never become test cases.
            int index = e.GetProperty("buildIndex").GetInt32();
            // the act-5 restart stop has no level of its own: it passes on to the first half at once
            if (index >= SCENE_INDEX_DEFINES.TUTORIAL && index < SCENE_INDEX_DEFINES.CREDITS && index != SCENE_INDEX_DEFINES.ACT_5_1_RESTART) data.Add(index);
        }
        return data;
    }

    /// <summary>
    /// Turns gestures into input events with frames stepped between them, because the game only
    /// notices a change of pointer or button when a frame runs. Creating one replaces the global
    /// Input.source, so a second Pointer in the same test would cut off the first.
    /// </summary>
    sealed class Pointer
    {
        public readonly ScriptedInputSource Source = new();
        public Pointer() => Input.source = Source;

        /// <summary>
        /// Presses a hand card, holds it a moment as its preview shows, and lets go over it; a choice card is
        /// held until <paramref name="action"/> has shown for a whole frame, so its preview is of that action.
        /// </summary>
        public void Play(Card card, Camera cardCamera, int action = 0)
        {
            // Cards are projected with the hand's own camera, while tiles and objects in the world
            // go through Camera.main. Mixing the two would put the pointer in the wrong place.
            var p = cardCamera.WorldToScreenPoint(card.transform.position);
            Source.MouseMove(p.X, p.Y);
            // The pointer rests on the card for two frames before the button goes down, so hover
            // is settled when the press arrives.
            Frame(2);
            Source.MouseDown();
            Frame(20);
            if (card.cardDefinition is { IsChoiceCard: true })
            {
                // The wanted action must be seen in two checks running. If the card shows 1, 0, 0
                // and action 0 is wanted, the second check only sets held and the third one
                // succeeds. Letting go on the first sight could come before the preview has caught
                // up.
                bool held = false;
                Assert.True(StepUntil(() => { bool now = card.chosenAction == action; bool ok = held && now; held = now; return ok; }, 10f), $"{card.name} never showed action {action}");
            }
            Source.MouseUp();
            Frame();
        }

        /// <summary>Presses on a world point, drags the pointer to another over half a second and lets go.</summary>
        public void Drag(Vector3 from, Vector3 to, Camera camera)
        {
            var a = camera.WorldToScreenPoint(from);
            var b = camera.WorldToScreenPoint(to);
            Source.MouseMove(a.X, a.Y);
            Frame(2);
            Source.MouseDown();
            Frame(2);
            // k runs from 1 to 30, so the first move is 1/30 of the way and the last one lands
            // exactly on b. The button then stays down for 20 more frames at the end point before
            // it is released.
            for (int k = 1; k <= 30; k++)
            {
                var p = Vector3.Lerp(a, b, k / 30f);
                Source.MouseMove(p.X, p.Y);
                Frame();
            }
            Frame(20);
            Source.MouseUp();
            Frame();
        }

        /// <summary>Presses a world point and lets go over it.</summary>
        public void Press(Vector3 at, Camera camera)
        {
            var p = camera.WorldToScreenPoint(at);
            Source.MouseMove(p.X, p.Y);
            Frame(2);
            Source.MouseDown();
            Frame(3);
            Source.MouseUp();
            Frame();
        }

        /// <summary>Clicks the middle of an interface element.</summary>
        public void Click(RectTransform target)
        {
            // Corners 0 and 2 lie diagonally opposite, so their mean is the centre wherever the
            // pivot is. The result is used as a pixel position with no camera, which suits an
            // element on a screen overlay canvas.
            var corners = new Vector3[4];
            target.GetWorldCorners(corners);
            var mid = (corners[0] + corners[2]) / 2f;
            Source.MouseMove(mid.X, mid.Y);
            Frame(2);
            Source.MouseClick();
            // down in one frame, up in the next
            Frame(2);
        }
    }

    internal static SceneController BootToMenu()
    {
        // Both the boot scene and the wait for the menu are needed before the sign-in below, and
        // the loader must be idle before a caller asks it for another scene.
        GameBoot.RunLoadTimeHooks();
        SceneManager.LoadSceneAsync(0);
        Assert.True(StepUntil(() => SceneController.Instance is { CurrentScene: SCENE_INDEX_DEFINES.MENU, Loading: false }, 30f));
        // past the landing page, as a first input would be
        AccountManager.Current.SignIn();
        return SceneController.Instance!;
    }

    /// <summary>Boots to the menu and starts the tutorial from there.</summary>
    internal static SceneController Boot()
    {
        var loader = BootToMenu();
        // Loads the tutorial straight through the loader and not through the menu's NewGame, so
        // the result does not depend on what a new game would pick.
        loader.LoadSceneAsync(SCENE_INDEX_DEFINES.TUTORIAL);
        Assert.True(StepUntil(() => loader is { CurrentScene: 3, Loading: false }, 30f));
        return loader;
    }

    /// <summary>Loads a level and waits until its hand is dealt and open.</summary>
    internal static CardManager Enter(SceneController loader, int level)
    {
        // Does nothing when the level is already the current, loaded one, so calling Enter twice
        // in a row does not restart it. To get a fresh start, a test must first leave the level or
        // reset it.
        if (loader.CurrentScene != level || !SceneManager.GetSceneByBuildIndex(level).isLoaded)
        {
            loader.LoadSceneAsync(level);
            // the first half of act 5's first level is played over its held preload, which keeps the loader loading
            Assert.True(StepUntil(() => loader is { LoadingOverPlay: false, CurrentScene: var s } && s == level, 30f), $"build index {level} did not load");
        }
        var hand = CardManager.Instance!;
        // All four conditions matter. The count must be above zero because All is true for an
        // empty hand, and a negative animation state means the deck is no longer moving that card.
        // Pressing a card before this could miss it or meet a locked hand.
        Assert.True(StepUntil(() => hand.Spawned && hand.Cards.Count > 0 && !hand.Locked && hand.Cards.All(c => hand.deck!.AnimationState(c.transform) < 0), 20f),
            $"the hand of build index {level} was not dealt");
        return hand;
    }

    /// <summary>
    /// Plays each stored solution with real input. A step passes when its turn ends with the cat
    /// alive, and only the last step may reach the exit. The level must then either switch to its
    /// second half or be saved as complete.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Every_stored_solution_played_card_by_card_through_the_hand_completes_its_level(int level)
    {
        var loader = Boot();
        var pointer = new Pointer();
        var gm = GameManager.Instance!;
        int turnsEnded = 0;
        // The listener updates a local variable, and helpers receive it as a function so that they
        // read the current count and not the value at the time of the call.
        gm.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        var stack = Enter(loader, level).presetStack!;
        Assert.NotEmpty(stack.solutions);

        for (int s = 0; s < stack.solutions.Length; s++)
        {
            // The previous solution has left the loader in some other scene. Completing that one
            // and then entering the level again gives this solution a newly dealt hand, so the
            // stack is read again as well.
            if (s > 0)
            {
                gm.OnLevelComplete(false);
                Assert.True(StepUntil(() => !loader.Loading, 30f));
                stack = Enter(loader, level).presetStack!;
            }
            var hand = CardManager.Instance!;
            var steps = stack.solutions[s].solution;
            for (int i = 0; i < steps.Length; i++)
            {
                // A step with a key but no card is a move in the world, a drag or a tap, and
                // PlayWorldStep waits for its turn. A step with both a card and a key is a card
                // that needs a target, handled by ChooseTarget further down.
                if (steps[i] is { cardDefinition: null, inWorldSolutionKey: { } key })
                {
                    PlayWorldStep(pointer, key, () => turnsEnded, $"level {level} solution {s} step {i}");
                    continue;
                }
                var want = steps[i].cardDefinition;
                // Matched by the identity of the definition object, not by name. If the hand holds
                // two cards of the same definition, the first is played.
                var card = hand.Cards.FirstOrDefault(c => c && ReferenceEquals(c.cardDefinition, want));
                Assert.True(card is not null, $"level {level} solution {s} step {i}: {want?.name} is not in the hand ({string.Join(", ", hand.Cards.Select(c => c.cardDefinition?.name))})");
                // The count is taken before the press, since frames already pass while the card is
                // played and its target is chosen. For a choice card the stored index is flipped:
                // a stored 0 is played as action 1, and a stored 1 as action 0.
                int before = turnsEnded;
                // the guide highlights the side of a choice card that is not played
                pointer.Play(card!, hand.inputManager.targetCamera!, want!.IsChoiceCard ? 1 - steps[i].indexForChoice : 0);
                ChooseTarget(pointer, steps[i].inWorldSolutionKey, $"level {level} solution {s} step {i}");
                // The final step may start the level's ending without a normal end of turn, so
                // either one finishes the wait.
                Assert.True(StepUntil(() => turnsEnded > before || LevelGoal.Ending, 30f), $"level {level} solution {s} step {i}: the turn did not end");
                Assert.False(Player.Instance!.Dying, $"level {level} solution {s} step {i}: the cat died");
                if (i < steps.Length - 1) Assert.False(LevelGoal.Ending, $"level {level} solution {s} step {i}: the exit was reached early");
            }

            // A level with a preloader is the first half of a pair. Its solution is judged by the
            // switch to nextBuildIndex, and the completion and save checks below are skipped.
            if (EngineObject.FindFirstObjectByType<SceneNoActPreloader>() is { } seam)
            {
                // a first half ends at its switch into the second half, which then plays on
                Assert.True(seam.BuildingUp, $"level {level} solution {s}: the switch did not start");
                Assert.True(StepUntil(() => loader is { Loading: false, CurrentScene: var next } && next == seam.nextBuildIndex, 40f), $"level {level} solution {s}: the second half did not show");
                continue;
            }
            Assert.True(StepUntil(() => loader.Loading, 20f), $"level {level} solution {s}: the level did not complete");
            // Single also fails if the level has no save entry or more than one.
            var entry = gm.GameSaveData.levelData.Single(l => l.buildIdx == level);
            Assert.True(entry.Complete);
            Assert.True(StepUntil(() => !loader.Loading, 30f));
            Assert.NotEqual(level, loader.CurrentScene);
        }
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>What a rewind to the start must give back: the cat, every kinetic object, the floor's validity and the hand.</summary>
    static string Snapshot()
    {
        // The state is written as text so that two snapshots can be compared as strings and a
        // failure shows the first difference. Most groups are sorted because search order should
        // not matter, numbers are rounded to absorb tiny float drift, and invariant formatting
        // keeps the decimals the same in any locale.
        var sb = new System.Text.StringBuilder();
        var cat = Player.Instance!;
        sb.Append(FormattableString.Invariant($"cat {Round(cat.transform.position)} {Round(Quat.ToEuler(cat.transform.rotation))} dying {cat.Dying}\n"));
        foreach (var ko in EngineObject.FindObjectsByType<Corvella.PsyPowers.Kinetic.KineticObject>().OrderBy(k => k.name))
        {
            sb.Append(FormattableString.Invariant($"{ko.name} {Round(ko.transform.position)} path {ko.currentPath}"));
            foreach (var m in ko.boostMaterials) sb.Append(FormattableString.Invariant($" on {MathF.Round(m.GetFloat("_On"), 2)}"));
            sb.Append('\n');
        }
        foreach (var block in EngineObject.FindObjectsByType<Corvella.PsyPowers.PsyBarier>())
            sb.Append(FormattableString.Invariant($"block {Round(block.transform.position)} turn {block.currentTurn}\n"));
        sb.Append(FormattableString.Invariant($"summoning {Corvella.PsyPowers.PsyBarier.SpawningInBlock} destroying {Corvella.PsyPowers.PsyBarier.destroyingABlock}\n"));
        foreach (var node in EngineObject.FindObjectsByType<Corvella.PowerSystems.PowerComponent>().OrderBy(n => n.name).ThenBy(n => n.transform.position.X).ThenBy(n => n.transform.position.Z))
        {
            sb.Append(FormattableString.Invariant($"{node.name} {Round(node.transform.position)} power {node.hasPower} on {node.activated}"));
            // Toggles and switches carry state of their own beside the common power flags: which
            // way the toggle flows, and whether something live is holding the switch.
            if (node is Corvella.PowerSystems.PowerToggle t) sb.Append(" A ").Append(t.CurrentFlowToA);
            if (node is Corvella.PowerSystems.PowerSwitch sw) sb.Append(" held ").Append(sw.currentActivator.Alive());
            sb.Append('\n');
        }
        foreach (var strip in EngineObject.FindObjectsByType<Corvella.PowerSystems.PowerIndicator>().OrderBy(n => n.transform.position.X))
            sb.Append(FormattableString.Invariant($"indicator {Round(strip.transform.position)} {strip.amountPowered}\n"));
        // A panel without a break animation prints an empty value here and does not throw.
        foreach (var panel in EngineObject.FindObjectsByType<PanelBreakOff>().OrderBy(n => n.transform.position.X).ThenBy(n => n.transform.position.Z))
            sb.Append(FormattableString.Invariant($"panel {Round(panel.transform.position)} {panel.turnCounter} {panel.breakAnimation.OrNull()?.GetFloat("PanelFloat")}\n"));
        foreach (var turn in EngineObject.FindObjectsByType<LerpRotation>().OrderBy(n => n.name))
            sb.Append(FormattableString.Invariant($"rotation {turn.name} {Round(Quat.ToEuler(turn.transform.localRotation))}\n"));
        // Inactive walls are included, so a wall that is switched off is still compared. The wait
        // that follows may step frames, which means that taking a snapshot can move the game on a
        // little.
        var walls = EngineObject.FindObjectsByType<Corvella.GamePlay.Lazers.LazerWall>(FindObjectsInactive.Include).OrderBy(w => w.name).ToList();
        // a wall switched on or off grows or shrinks its beams for a moment
        Assert.True(StepUntil(() => walls.All(w => !w.animating.Contains(true)), 5f), "a wall's beams kept growing or shrinking");
        foreach (var w in walls) sb.Append(PowerLevelsTests.WallState(w)).Append('\n');
        foreach (var beam in EngineObject.FindObjectsByType<Corvella.GamePlay.Lazers.PhysicsLaser>(FindObjectsInactive.Include).OrderBy(b => b.name).ThenBy(b => b.transform.position.X))
            sb.Append(FormattableString.Invariant($"beam {beam.name} {Round(beam.transform.position)} {beam.gameObject.activeInHierarchy} {beam.checkPhysics}\n"));
        var level = LevelManager.Instance!;
        level.CachePositions();
        // Draws an 11 by 11 map of the floor, one row for each z from -1 to 9 and one letter for
        // each x: 'o' for a valid tile, 'x' for any other. The range goes one tile past 0 on the
        // low side, so the second letter of the second row is tile (0, 0).
        for (int z = -1; z <= 9; z++)
        {
            for (int x = -1; x <= 9; x++) sb.Append(level.ValidTile(new Vector3(x, cat.transform.position.Y, z)) ? 'o' : 'x');
            sb.Append('\n');
        }
        var hand = CardManager.Instance!;
        // The card names are joined in hand order, so a rewind that returned the right cards to
        // the wrong slots would be caught.
        sb.Append("hand ").Append(string.Join(",", hand.Cards.Select(c => c.cardDefinition?.name))).Append(" locked ").Append(hand.Locked);
        return sb.ToString();
    }

    /// <summary>
    /// Two decimals: 1.004 and 0.998 both print as 1, so such a difference between two snapshots
    /// does not count.
    /// </summary>
    static string Round(Vector3 v) => FormattableString.Invariant($"({MathF.Round(v.X, 2)}, {MathF.Round(v.Y, 2)}, {MathF.Round(v.Z, 2)})");

    /// <summary>Rewinds one turn through the undo stack, as the rewind button does.</summary>
    static void RewindOnce(string where)
    {
        var stack = RewindStack.Instance!;
        // A null reason means a rewind is allowed. The message is built after the wait has
        // finished, so it names the reason that still stood at the end.
        Assert.True(StepUntil(() => stack.RefusalReason() is null, 30f), $"{where}: rewind refused ({stack.RefusalReason()})");
        int before = stack.cardStack.Count;
        stack.ExecuteStack();
        // Clear flags alone are not enough, as they could also describe a rewind that has not
        // begun. The smaller stack proves that something was really undone.
        Assert.True(StepUntil(() => stack is { RewindInProgress: false, isRewinding: false } && stack.cardStack.Count < before, 30f), $"{where}: the rewind did not end");
    }

    /// <summary>Plays the first <paramref name="count"/> steps of a solution, waiting for each turn.</summary>
    static void PlaySteps(Pointer pointer, SolutionDefinition[] steps, int count, Func<int> turnsEnded, string where)
    {
        // The wait in this method accepts only an ended turn, not the level's ending, so callers
        // leave out a solution's last step. Step numbers in the messages count from the start of
        // the array passed in, which may be a slice.
        var hand = CardManager.Instance!;
        for (int i = 0; i < count; i++)
        {
            if (steps[i] is { cardDefinition: null, inWorldSolutionKey: { } key })
            {
                PlayWorldStep(pointer, key, turnsEnded, $"{where} step {i}");
                continue;
            }
            var card = hand.Cards.First(c => c && ReferenceEquals(c.cardDefinition, steps[i].cardDefinition));
            int before = turnsEnded();
            var want = steps[i].cardDefinition!;
            pointer.Play(card, hand.inputManager.targetCamera!, want.IsChoiceCard ? 1 - steps[i].indexForChoice : 0);
            ChooseTarget(pointer, steps[i].inWorldSolutionKey, $"{where} step {i}");
            Assert.True(StepUntil(() => turnsEnded() > before, 30f), $"{where} step {i}: the turn did not end");
        }
    }

    /// <summary>
    /// Takes the first solution and plays its first step, then its first two, and so on, rewinding
    /// everything each time. A solution of four steps gives three rounds, with k at 1, 2 and 3. The
    /// text snapshot before and after must be identical.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Rewinding_every_turn_of_each_prefix_of_a_solution_gives_back_the_levels_start(int level)
    {
        var loader = Boot();
        var pointer = new Pointer();
        int turnsEnded = 0;
        GameManager.Instance!.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        int length = Enter(loader, level).presetStack!.solutions[0].solution.Length;
        // the exit ends the level, so the last step is left out
        for (int k = 1; k < length; k++)
        {
            // In the first round the level is already open and Enter returns at once. In later
            // rounds it waits for the hand dealt after the reset, and the steps are read from that
            // new hand.
            var steps = Enter(loader, level).presetStack!.solutions[0].solution;
            // the guide offers its help after the third reload; declined, it leaves the rewinds alone
            if (GameGuide.Instance is { promptActive: true } guide) guide.CancelFromPrompt();
            Assert.True(StepUntil(() => !Corvella.UI.PopupUI.AnyActive, 5f));
            Assert.True(StepUntil(() => RewindStack.Instance!.RefusalReason() is null, 20f));
            // Taken only once popups are gone and a rewind would be allowed, so that the starting
            // state is at rest.
            string start = Snapshot();
            // The stack may already hold groups before the first play, so the rewinding stops at
            // this count and not at zero. Starting at 1 and growing to 4 would mean three rewinds.
            int groups = RewindStack.Instance!.cardStack.Count;
            PlaySteps(pointer, steps, k, () => turnsEnded, $"level {level} prefix {k}");
            while (RewindStack.Instance.cardStack.Count > groups) RewindOnce($"level {level} prefix {k}");
            Assert.True(StepUntil(() => !CardManager.Instance!.Locked, 10f), $"level {level} prefix {k}: the hand stayed locked");
            Assert.Equal(start, Snapshot());
            GameManager.Instance.ResetLevel();
            // Two waits in this order: first the reset's loading must be seen to start, then to
            // end. With the second alone, the idle state just before the reset took effect would
            // pass.
            Assert.True(StepUntil(() => loader.LoadingOverPlay, 10f) && StepUntil(() => !loader.LoadingOverPlay, 30f), $"level {level}: the reset did not load");
        }
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// The guide's rewind target over the shipped solutions: along a stored solution every played group matches its
    /// step, so nothing is rewound and the guide resumes at the next step; one play that no stored solution makes there
    /// is rewound and the guide resumes on the step before it.
    /// </summary>
    [Theory, MemberData(nameof(Levels))]
    public void Along_a_stored_solution_the_guide_rewinds_nothing_and_one_play_off_every_solution_is_rewound(int level)
    {
        var loader = Boot();
        var pointer = new Pointer();
        int turnsEnded = 0;
        GameManager.Instance!.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        var hand = Enter(loader, level);
        var solutions = hand.presetStack!.solutions;
        var steps = solutions[0].solution;
        var guide = GameGuide.Instance!;
        // the exit ends the level, so the last step is not played
        int k = 0;
        for (; ; k++)
        {
            // Checked before each step and once more after the last one played. After two steps on
            // the solution the expected result is (0, 0, 2): nothing to rewind, resume at step
            // index 2.
            guide.CheckPlayedCardsForSolution(out int target, out int rewind, out int index);
            Assert.True((0, 0, k) == (target, rewind, index), $"level {level} after {k} steps: target {target}, rewind {rewind}, resume {index}");
            if (k == steps.Length - 1) break;
            // The slice starts at the current step and a count of 1 plays just that one.
            PlaySteps(pointer, steps[k..], 1, () => turnsEnded, $"level {level} step {k}");
        }
        // In a solution of one step nothing has been played, so there is no earlier step for the
        // guide to resume on.
        if (k == 0) return;

        // Collects the cards that any solution plays at position k, whether or not its earlier
        // steps match the ones played. That is stricter than needed, but a card outside this set
        // is sure to be off every solution.
        var next = solutions.Where(x => x.solution.Length > k).Select(x => x.solution[k].cardDefinition).ToHashSet();
        var stack = RewindStack.Instance!;
        // turns and waits first: they leave the cat where it stands
        var offPlays = hand.Cards.Where(c => c && c.cardDefinition is { cardType: ECardType.Move or ECardType.Utility, IsChoiceCard: false } d && !next.Contains(d))
            .OrderBy(c => c.cardDefinition!.name.Contains("Turn") || c.cardDefinition.name.Contains("Wait") ? 0 : 1).ToList();
        foreach (var card in offPlays)
        {
            // Both counts are taken before the press: the stack size shows whether the play was
            // accepted, the turn count shows when it is over.
            int groups = stack.cardStack.Count, before = turnsEnded;
            Assert.True(StepUntil(() => !hand.Locked, 20f), $"level {level}: the hand stayed locked before {card.cardDefinition!.name}");
            pointer.Play(card, hand.inputManager.targetCamera!);
            // a move off the floor is refused and leaves the hand open: try the next card
            if (!StepUntil(() => hand.Locked || stack.cardStack.Count > groups, 2f)) continue;
            Assert.True(StepUntil(() => turnsEnded > before || Player.Instance!.Dying || LevelGoal.Ending, 30f), $"level {level}: the off play's turn did not end");
            // a death or the exit ends the attempt there
            if (Player.Instance!.Dying || LevelGoal.Ending) return;
            // The off play must be the one thing to undo. After three good steps and one wrong
            // card the expected result is (0, 1, 2): rewind once, resume at step index 2.
            guide.CheckPlayedCardsForSolution(out int target, out int rewind, out int index);
            Assert.True((0, 1, k - 1) == (target, rewind, index), $"level {level}, {card.cardDefinition!.name} after {k} steps: target {target}, rewind {rewind}, resume {index}");
            return;
        }
    }

    /// <summary>A psychic card's target by real input: the key's tile clicked on the grid.</summary>
    static void ChooseTarget(Pointer pointer, InWorldSolutionKey? key, string where)
    {
        // A card without a key needs no target and returns at once. A kind of key that is not
        // handled here fails the test, so it cannot pass unnoticed.
        switch (key)
        {
            case null:
                return;
            case PsycBlockActionTarget block:
                Assert.True(StepUntil(() => ChosingGrid.Instance is { gridActive: true }, 10f), $"{where}: the grid did not show");
                pointer.Press(block.TargetTile!.spriteRendererPosition, Camera.main!);
                // The key itself decides whether the block has arrived, so the press and the check
                // both refer to the same target tile.
                Assert.True(StepUntil(block.KeyCompleted, 10f), $"{where}: no block stands on {block.TargetTile.name}");
                return;
            case PsycDashActionTarget dash:
                var dasher = Player.Instance!.dashController!;
                Assert.True(StepUntil(() => dasher.visible, 10f), $"{where}: the dash squares did not show");
                var cat = Player.Instance.transform;
                // Each square's position is turned into the cat's local space, so the comparison
                // with the key's direction holds whichever way the cat faces. Exactly one square
                // must lie within 5 degrees, otherwise Single throws.
                var square = dasher.tiles.Single(t => Vec.Angle(Vector3.Normalize(cat.InverseTransformPoint(t.transform.position)), dash.GetDirection()) < 5f);
                var landing = square.transform.position;
                pointer.Press(landing, Camera.main!);
                // The landing point takes the cat's own height, so only the distance across the
                // floor counts.
                Assert.True(StepUntil(() => !dasher.isDashing && Vector3.Distance(cat.position, landing with { Y = cat.position.Y }) < 0.01f, 10f), $"{where}: the cat did not blink to {square.name}");
                return;
            default:
                Assert.Fail($"{where}: no way to choose the target of a {key.GetType().Name}");
                return;
        }
    }

    /// <summary>Makes a world step by real input: drags the key's object to its point and waits for the turn it costs.</summary>
    static void PlayWorldStep(Pointer pointer, InWorldSolutionKey key, Func<int> turnsEnded, string where)
    {
        var camera = Camera.main!;
        switch (key)
        {
            case KineticObjectSolutionInWorldKey drag:
                // A drag started while the manipulator cannot execute would be ignored, so this
                // waits for it first.
                Assert.True(StepUntil(() => Corvella.PsyPowers.Kinetic.KineticManipulator.Instance is { CantExecute: false }, 20f), $"{where}: no drag possible");
                int before = turnsEnded();
                var from = drag.TargetTransform!.position;
                // a drag is level: aim at the key's point at the object's own height
                var to = drag.GetTargetPosition() with { Y = from.Y };
                pointer.Drag(from, to, camera);
                // If the object is still within 0.5 of where it started, no turn is waited for.
                // The key check on the next line then decides whether it is in the right place.
                Assert.True(StepUntil(() => turnsEnded() > before || Vector3.Distance(from, drag.TargetTransform.position) <= 0.5f, 30f), $"{where}: the drag's turn did not end");
                Assert.True(StepUntil(key.KeyCompleted, 10f), $"{where}: the object is at {drag.TargetTransform.position}, not at {drag.GetTargetPosition()}");
                break;
            case PowerSystemSolutionInWorldKey tap:
                // one click on the toggle; its key holds once the turn the tap spends has ended
                var toggle = tap.TargetToggle!;
                var wsi = toggle.GetComponent<WSIObject>()!;
                // Everything that could make the game refuse the tap must be clear first: the
                // object's interaction, the tap refusal, the hand's lock and any playing timeline.
                Assert.True(StepUntil(() => wsi.useInteraction && WSIObject.PowerTapRefusal() is null && !CardManager.Instance!.Locked && TimelineController.Instance is not { AnyPlaying: true }, 30f), $"{where}: {toggle.name} cannot be tapped");
                int tapsBefore = turnsEnded();
                // Aims at the middle of the collider, not at the object's pivot, which may lie
                // outside the shape a click can hit.
                pointer.Press(toggle.GetComponent<Collider>()!.bounds.center, camera);
                Assert.True(StepUntil(() => turnsEnded() > tapsBefore, 30f), $"{where}: the tap on {toggle.name} spent no turn");
                Assert.True(key.KeyCompleted(), $"{where}: {toggle.name} flows to {(toggle.CurrentFlowToA ? "A" : "B")}");
                break;
            default:
                Assert.Fail($"{where}: no way to play a {key.GetType().Name}");
                break;
        }
        // Checked after either kind of world step, since a turn can also kill the cat when no card
        // was played.
        Assert.False(Player.Instance!.Dying, $"{where}: the cat died");
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_level_shows_its_display_name_from_the_menu_table_under_its_act_and_level_numbers(int level)
    {
        var loader = Boot();
        Enter(loader, level);
        // The first number in the scene's name is the act and the second the level: 2 and 3 give
        // the key A2L3. The digits are kept as text, so a leading zero would end up in the key
        // too.
        var digits = System.Text.RegularExpressions.Regex.Matches(SceneManager.GetSceneNameByBuildIndex(level)!, "[0-9]+");
        string key = $"A{digits[0].Value}L{digits[1].Value}";

        var title = EngineObject.FindObjectsByType<LocalizedText>().Single(t => t.transform.parent?.name == "Title");
        Assert.Equal(("Menu", key), (title.file, title.key));
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.StreamingAssetsRoot, "Localisation", "Master.json")));
        // Master.json is one flat array in which a row whose key contains "JSON" opens a new
        // table. This skips to the Menu_JSON row, steps past it and reads up to the next such row,
        // so an equal key in another table is not picked up.
        var row = table.RootElement.EnumerateArray()
            .SkipWhile(r => r.GetProperty("key").GetString() != "Menu_JSON").Skip(1)
            .TakeWhile(r => !r.GetProperty("key").GetString()!.Contains("JSON"))
            .Single(r => r.GetProperty("key").GetString() == key);
        Assert.All(Languages, language => Assert.NotEmpty(row.GetProperty(language).GetString()!));
        // The title on screen is compared with the English column, so this test relies on English
        // being the active language.
        Assert.Equal(row.GetProperty("english").GetString(), title.text);
        Assert.True(title.transform.parent!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_level_left_as_it_opens_deals_nothing_into_the_next_one()
    {
        var loader = Boot();
        // the tutorial's opening cut-scene would deal its hand half a second from now, under the cover
        var hand = Enter(loader, 4);

        // The hand must hold the first five cards of this level's own stack, in that order.
        var first = hand.presetStack!.randomisedStack.Take(5).ToArray();
        Assert.Equal(first, hand.Cards.Select(c => c.cardDefinition).ToArray());
        // Counts the card objects in the scenes and not only those the hand knows of, so cards
        // dealt by the level just left would show up here. The cancel card is also a Card and is
        // left out.
        Assert.Equal(5, EngineObject.FindObjectsByType<Card>().Count(c => !hand.IsCancelCard(c.transform)));
    }

    [Fact]
    public void A_cracked_tile_drops_the_cat_and_a_rewind_brings_it_back_to_play_on()
    {
        var loader = Boot();
        var hand = Enter(loader, 6);
        var cat = Player.Instance!;
        var start = cat.transform.position;
        var forward2 = hand.Cards.First(c => c.cardDefinition!.name == "MoveForward2");

        new Pointer().Play(forward2, hand.inputManager.targetCamera!);
        Assert.True(StepUntil(() => cat.Dying, 15f));
        // The cat must really have dropped below the floor, and the line after it makes sure that
        // the level was not counted as finished instead.
        Assert.True(cat.transform.position.Y < -1f);
        Assert.False(LevelGoal.Ending);

        Assert.True(StepUntil(() => RewindStack.Instance!.RefusalReason() is null, 10f), RewindStack.Instance!.RefusalReason());
        RewindStack.Instance.ExecuteStack();
        Assert.True(StepUntil(() => !cat.Dying && !hand.Locked, 15f));
        // Three more seconds give a leftover fall or movement time to show before the position is
        // compared exactly.
        EngineRuntime.StepSeconds(3f, Dt);

        Assert.Equal(start, cat.transform.position);
        // A body that was not kinematic again would be left to gravity and could fall once more.
        Assert.True(cat.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(5, hand.Cards.Count);
    }

    [Fact]
    public void A_held_move_into_a_wall_shows_its_red_cell_on_the_wall_and_three_refusals_flash_the_rewind_button()
    {
        var hand = Enter(Boot(), 4);
        var pointer = new Pointer();
        var cam = hand.inputManager.targetCamera!;
        var cat = Player.Instance!;
        var preview = cat.gridPreview!;
        var stack = RewindStack.Instance!;
        // Assert.Single also checks that the rewind stack has exactly one highlight and one
        // outline, and IsType gives them back with their own types.
        var flash = Assert.IsType<AnimateImageColorOnEnable>(Assert.Single(stack.highlight));
        var ring = Assert.IsType<Outline>(Assert.Single(stack.outline));
        Assert.False(flash.enabled);
        Assert.False(ring.enabled);
        // turned to face the wall beside the start
        int turnsEnded = 0;
        GameManager.Instance!.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        pointer.Play(hand.Cards.First(c => c.cardDefinition!.name == "TurnLeft"), cam);
        Assert.True(StepUntil(() => turnsEnded == 1 && !hand.Locked, 20f));
        var forward = hand.Cards.First(c => c.cardDefinition!.name == "MoveForward1");
        // The top of the wall is taken as 0.6 above the cat's position; the red cell has to lie
        // higher than this to be seen.
        var wallTop = cat.transform.position.Y + 0.6f;

        // A refused card stays in the hand, so the same card object can be pressed in all three
        // rounds.
        for (int refusal = 1; refusal <= 3; refusal++)
        {
            var p = cam.WorldToScreenPoint(forward.transform.position);
            pointer.Source.MouseMove(p.X, p.Y);
            Frame(2);
            pointer.Source.MouseDown();
            Frame(20);
            Assert.True(preview.HasInvalidTile);
            // Alpha is set to 1 for the comparison, so a cell matches only when it is drawn fully
            // opaque in the invalid colour.
            var invalid = GameManager.StaticResources!.invalidTileColor with { a = 1f };
            var end = Assert.Single(preview.Grid, c => c is not null && c.gameObject.activeSelf && c.color == invalid);
            Assert.True(end!.transform.localScale.X > 0.5f, $"the red cell is not shown:");
            Assert.True(end.transform.position.Y > wallTop, $"the red cell lies at {end.transform.position.Y}, inside the wall");
            // Still off while the card is held, in the third round as well: it is the third
            // release that sets off the flash.
            Assert.False(flash.enabled);
            pointer.Source.MouseUp();
            // the card sinks back into its slot
            Frame(10);
            Assert.Contains(forward, hand.Cards);
            Assert.False(hand.Locked);
        }

        Assert.True(flash.enabled);
        Assert.True(ring.enabled);
        var image = flash.m_image!;
        // The highlight must first be seen to brighten and then to switch itself off, taking the
        // outline with it and leaving the image almost transparent.
        Assert.True(StepUntil(() => image.color.a > 0.5f, 1f), "the rewind button does not light up");
        Assert.True(StepUntil(() => !flash.enabled, 5f));
        Assert.False(ring.enabled);
        Assert.True(image.color.a < 0.05f);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_hand_lies_in_front_of_its_backing_plates_and_its_face_cells_draw_over_the_rest_of_the_card()
    {
        var hand = Enter(Boot(), SCENE_INDEX_DEFINES.TUTORIAL);
        var cam = hand.inputManager.targetCamera!.transform;
        // Gives the distance from the camera along its viewing direction, so a larger value lies
        // further back. For a camera at the origin looking along +z, the point (3, 0, 5) has depth
        // 5.
        float Depth(Vector3 p) => Vector3.Dot(p - cam.position, cam.forward);

        Assert.Equal(5, hand.Cards.Count);
        for (int i = 0; i < hand.Cards.Count; i++)
        {
            var card = hand.Cards[i];
            // the plate is see-through: in front of the card it would dim the whole card
            Assert.True(Depth(hand.backingPlateTransforms[i].position) > Depth(card.transform.position), $"plate {i} lies in front of its card");
            var face = card.GetComponent<CardFace>()!.faceRoot!;
            var parts = card.GetComponentsInChildren<Renderer>(true);
            var cells = parts.Where(r => r.transform.IsChildOf(face)).ToList();
            Assert.NotEmpty(cells);
            // Everything on the card outside the face root counts as below, inactive parts
            // included. Each face cell must sort above the highest of these, as an equal order
            // would leave the drawing order open.
            int below = parts.Except(cells).Max(r => r.sortingOrder);
            Assert.All(cells, c => Assert.True(c.sortingOrder > below, $"{card.name}: cell {c.name} sorts with the parts under it"));
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(700, 700)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    public void The_whole_hand_stays_in_a_window_of_any_shape(int width, int height)
    {
        var hand = Enter(Boot(), SCENE_INDEX_DEFINES.TUTORIAL);
        // The window changes size after the hand is dealt, so this covers a resize during play.
        // The two frames let camera and layout react.
        Screen.SetSize(width, height);
        Frame(2);
        var cam = hand.inputManager.targetCamera!;

        foreach (var card in hand.Cards)
        {
            // The corners of the card's world box are turned into pixels, with y counted from the
            // bottom edge. In a window 720 high the last check therefore allows a card centre up
            // to y = 216.
            var b = card.cardRenderer!.bounds;
            var low = cam.WorldToScreenPoint(b.min);
            var high = cam.WorldToScreenPoint(b.max);
            Assert.True(low.X >= 0f && high.X <= width && low.Y >= 0f && high.Y <= height,
                $"{card.name} spans x {low.X:F0}..{high.X:F0}, y {low.Y:F0}..{high.Y:F0} in {width}x{height}");
        }
        // the hand keeps to the bottom of the window
        Assert.True(cam.WorldToScreenPoint(hand.Cards[0].transform.position).Y < height * 0.3f);
    }

    [Fact]
    public void Cards_dealt_from_the_deck_pass_in_front_of_the_backing_plates()
    {
        // a dealt card turns from lying flat to facing the camera on its way: a plate close behind its slot would
        // cut through the turning card and dim the part of it behind the plate
        Boot();
        // Enter is not used here, because it returns only when the cards are at rest and the
        // flight would be missed.
        var hand = CardManager.Instance!;
        var cam = hand.inputManager.targetCamera!.transform;
        float Depth(Vector3 p) => Vector3.Dot(p - cam.position, cam.forward);
        int inFlight = 0;
        string? behind = null;

        Assert.True(StepUntil(() =>
        {
            if (hand.backingPlateTransforms.Count == 5 && behind is null)
            {
                // Measured against the plate nearest to the camera, so a card that stays in front
                // of this one is in front of them all.
                float plates = hand.backingPlateTransforms.Min(t => Depth(t.position));
                foreach (var card in hand.Cards.Where(c => hand.deck!.AnimationState(c.transform) >= 0))
                {
                    inFlight++;
                    foreach (var r in card.GetComponentsInChildren<MeshRenderer>())
                    {
                        var b = r.bounds;
                        // Either corner of the box can be the further one, depending on how the
                        // camera is turned, so the larger depth is used. Only the first offender
                        // is kept for the message.
                        float far = MathF.Max(Depth(b.min), Depth(b.max));
                        if (far >= plates) behind = $"{card.name}'s {r.name} reaches depth {far:F2}, the plates lie at {plates:F2}";
                    }
                }
            }
            return hand.Spawned && hand.Cards.Count == 5 && !hand.Locked && hand.Cards.All(c => hand.deck!.AnimationState(c.transform) < 0);
        }, 20f));
        // Without this check the test would also pass if no card had been caught while moving.
        Assert.True(inFlight > 0, "no card was seen in flight");
        Assert.Null(behind);
        // the plates also draw before the see-through parts of every card
        int lowestCardPart = hand.Cards.SelectMany(c => c.GetComponentsInChildren<Renderer>(true)).Min(r => r.sortingOrder);
        Assert.All(hand.backingPlateSpriteRenderers, p => Assert.True(p.sortingOrder < lowestCardPart));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    [InlineData("pad")]
    public void The_rewind_button_shows_whose_turn_it_is_and_the_button_the_key_and_the_pad_rewind_a_card(string how)
    {
        var hand = Enter(Boot(), SCENE_INDEX_DEFINES.TUTORIAL);
        var gm = GameManager.Instance!;
        var stack = RewindStack.Instance!;
        var pointer = new Pointer();
        var indicator = gm.rewindButtonImage!;
        var timer = Assert.Single(gm.turnTimer);
        var cat = Player.Instance!;
        var start = cat.transform.position;
        int turnsEnded = 0;
        gm.OnWorldTurnEndedEvent.AddListener(() => turnsEnded++);
        // The button starts with the rewind sprite. The override then goes from the player's sign
        // to the world's sign, and must end equal to the normal sprite again.
        Assert.Equal("Rewind", indicator.overrideSprite!.name);

        pointer.Play(hand.Cards.First(c => c.cardDefinition!.name == "MoveForward2"), hand.inputManager.targetCamera!);
        Assert.True(StepUntil(() => indicator.overrideSprite == gm.playerTurnSprite, 10f), "no player-turn sign");
        Assert.True(timer.gameObject.activeInHierarchy);
        Assert.True(StepUntil(() => indicator.overrideSprite == gm.worldTurnSprite, 20f), "no world-turn sign");
        Assert.True(StepUntil(() => turnsEnded == 1, 20f));
        Assert.Same(indicator.sprite, indicator.overrideSprite);
        Assert.False(timer.gameObject.activeSelf);
        // Shows that the card really moved the cat; otherwise the comparison with the start after
        // the rewind would prove nothing.
        Assert.True(Vector3.Distance(start, cat.transform.position) > 1.5f);

        switch (how)
        {
            case "button":
                pointer.Click(indicator.transform.parent!.GetComponent<RectTransform>()!);
                break;
            case "key":
                pointer.Source.KeyTap(KeyCode.Z);
                Frame();
                break;
            case "pad":
                // The pad is connected one frame before its button is tapped, so that the game
                // knows the device when the tap comes.
                pointer.Source.ConnectPad(0);
                Frame();
                pointer.Source.PadTap(0, GamepadButton.North);
                Frame();
                break;
        }
        // Checked right after the input, so the rewind must have begun within the frames stepped
        // above.
        Assert.True(stack.RewindInProgress, "the rewind did not start");
        Assert.True(StepUntil(() => !stack.RewindInProgress, 20f));

        Assert.Equal(1, stack.RewindsUsedInLevel);
        Assert.True(Vector3.Distance(start, cat.transform.position) < 1e-3f, $"cat at {cat.transform.position}");
        Assert.False(hand.Locked);
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>Every (table, key) a scene or timeline of the content names, with where it is named.</summary>
    static IEnumerable<(string file, string key, string where)> NamedTexts()
    {
        foreach (var path in Directory.EnumerateFiles(Content.Root, "*.json", SearchOption.AllDirectories))
        {
            // The localisation tables lie under this folder. They define texts and do not name
            // them, so they are not searched.
            if (path.Contains("StreamingAssets")) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed before the next file is read, so only strings are handed
            // out; a JsonElement would no longer be usable by then.
            foreach (var named in Walk(doc.RootElement)) yield return (named.file, named.key, Path.GetRelativePath(Content.Root, path));
        }
    }

    static IEnumerable<(string file, string key)> Walk(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // An object counts when its type is one of three text types, its table name is not
            // empty and it has a key. A timeline clip keeps these two fields one level down, in
            // "template". For example, type LocalizedText with file "Menu" and key "A1L1" yields
            // ("Menu", "A1L1").
            string? type = e.TryGetProperty("$type", out var t) ? t.GetString() : null;
            var fields = type == "LocalizationTextClip" && e.TryGetProperty("template", out var tpl) ? tpl : e;
            if (type is "LocalizedText" or "LocalizationTextClip" or "LocalisedTextWithButton"
                && fields.TryGetProperty("file", out var f) && f.GetString() is { Length: > 0 } file
                && fields.TryGetProperty("key", out var k) && k.GetString() is { } key)
                yield return (file, key);
            // The search also goes on inside an object that has just matched, since further texts
            // can be nested in it. Plain values end the recursion and yield nothing.
            foreach (var p in e.EnumerateObject())
                foreach (var inner in Walk(p.Value)) yield return inner;
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var inner in Walk(item)) yield return inner;
        }
    }

    [Fact]
    public void Every_text_the_content_names_is_in_the_table_in_all_six_languages()
    {
        // The document stays open for the whole test, because the rows kept in the dictionary
        // still read from it.
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.StreamingAssetsRoot, "Localisation", "Master.json")));
        var rows = new Dictionary<string, JsonElement>();
        string section = "";
        foreach (var row in table.RootElement.EnumerateArray())
        {
            string key = row.GetProperty("key").GetString()!;
            // A header row only sets the current table name. Under Menu_JSON the key A1L1 is
            // stored as Menu_JSON_A1L1, the form the lookup below builds from file and key. If a
            // key appears twice in a table, the first row is used.
            if (key.Contains("JSON")) { section = key; continue; }
            rows.TryAdd(section + "_" + key, row);
        }

        var named = NamedTexts().ToList();
        // Guards against a search that finds nothing, which would leave the test with nothing to
        // check.
        Assert.NotEmpty(named);
        var missing = new List<string>();
        foreach (var (file, key, where) in named)
        {
            // Gaps are collected and reported together at the end, so one run lists them all. A
            // row that is absent is reported once, not once per language.
            if (!rows.TryGetValue(file + "_JSON_" + key, out var row)) { missing.Add($"{file}/{key} ({where})"); continue; }
            // A language counts as missing when its column is absent, null or empty.
            foreach (var language in Languages)
                if (!row.TryGetProperty(language, out var text) || text.GetString() is not { Length: > 0 })
                    missing.Add($"{file}/{key} in {language} ({where})");
        }
        Assert.Empty(missing);
    }
}
