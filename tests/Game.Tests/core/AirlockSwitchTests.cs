/*
 * Plays act 5's first level through LevelSession and watches the loader, the rewind stack, the
 * hand and the camera as one half replaces the other. InFirstHalf boots the level, waits for the
 * held second half and then starts recording loaded scenes; PlayUpToTheTrigger plays all but the
 * step that reaches the airlock. Managers are looked up through their current instance, because a
 * switch or restart can replace them. Most waits are conditions on the loader's state, followed in
 * some tests by extra time in which a late or repeated load would show.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Tools;
using Ostrevane;

namespace Game.Tests;

/// <summary>
/// Act 5's first level in the game's own scenes: the first half played over its held second half, the switch between
/// them, leaving and restarting either half, and the act from the end of act 4 to its second level.
/// </summary>
public class AirlockSwitchTests : GameTest
{
    const int Restart = SCENE_INDEX_DEFINES.ACT_5_1_RESTART, First = SCENE_INDEX_DEFINES.ACT_5_1_1, Second = SCENE_INDEX_DEFINES.ACT_5_1_2;

    readonly List<int> loaded = new();

    static bool StepUntil(Func<bool> condition, float seconds = 40f) => SceneLoadingFixture.StepUntil(condition, seconds);

    static SceneController Loader => SceneController.Instance!;

    /// <summary>
    /// Reads the card manager of the moment: before the switch this is the first half's solution,
    /// afterwards the second half's. Take anything needed from the first half before switching.
    /// </summary>
    static SolutionDefinition[] Steps() => CardManager.Instance!.presetStack!.solutions[0].solution;

    /// <summary>The game booted into the first half, its hand dealt and the second half held preloaded.</summary>
    LevelSession InFirstHalf()
    {
        var session = LevelSession.Open(First);
        Assert.True(StepUntil(() => Loader.PreloadComplete), "the second half was not preloaded");
        // While a half is held, Loading stays true even though the level is playable. Waits for a
        // playable first half therefore test LoadingOverPlay, not Loading.
        Assert.True(Loader is { Loading: true, PlayingOverPreload: true, LoadingOverPlay: false, CurrentScene: First });
        // the level-name card's own scene comes and goes with the loads
        int card = SceneManager.GetBuildIndexByName("LevelIntro");
        SceneManager.sceneLoaded += (s, _) => { if (s.buildIndex != card) loaded.Add(s.buildIndex); };
        return session;
    }

    /// <summary>Plays the first half's stored solution but its last step.</summary>
    static void PlayUpToTheTrigger(LevelSession session)
    {
        var steps = Steps();
        // Each of these plays must leave the level running; only the last step, left out here,
        // ends in Exit.
        foreach (var step in steps[..^1]) Assert.Equal(PlayOutcome.Continues, session.Play(CardPlay.From(step)));
    }

    static SceneNoActPreloader Airlock => EngineObject.FindFirstObjectByType<SceneNoActPreloader>()!;

    [Fact]
    public void The_switch_keeps_the_cat_and_the_camera_shows_no_card_and_refuses_rewinds_past_it()
    {
        var session = InFirstHalf();
        PlayUpToTheTrigger(session);
        var rig = CameraController.Instance!;
        // Both camera values travel in one string, joined by a dollar sign and formatted in the
        // current culture. Reading them back with GetValues gives a text that can be compared
        // directly after the switch.
        rig.SetValue(string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0}${1}", 35f, 13f));
        string camera = rig.GetValues();
        var stack = RewindStack.Instance!;
        var hand = CardManager.Instance!;
        var cat = Player.Instance!;
        var airlock = Airlock;

        Assert.Equal(PlayOutcome.Exit, session.Play(CardPlay.From(Steps()[^1])));
        Assert.True(airlock.BuildingUp);
        // Taken once the cat stands in the trigger. The switch must keep this position exactly, so
        // later checks compare without a tolerance.
        var atTrigger = cat.transform.position;
        // every play of the first half is a group, the last one's closing with its turn
        int groups = Steps().Length;

        // the build-up: hand, taps and rewind stay locked after the turn that brought the cat here has ended
        bool card = false, unlocked = false;
        string? rewound = null;
        // The condition runs at each step, so it doubles as a probe. The flags only ever turn on,
        // so a single bad frame during the build-up is still known when the wait ends.
        Assert.True(StepUntil(() =>
        {
            card |= LevelIntro.Instance is { IsAnimating: true };
            if (Loader.CurrentScene == First)
            {
                // Checked only while the first half is current, since the second half is meant to
                // free its controls.
                unlocked |= !hand.Locked || GameManager.Instance!.worldSpaceInteractionController is { enabled: true };
                if (stack.RefusalReason() is null) rewound = "rewind offered";
                // The stack is also run for real, because a stated refusal alone would not prove
                // that nothing moves.
                stack.ExecuteStack();
                if (stack.RewindInProgress) rewound = "rewind ran";
            }
            return Loader is { CurrentScene: Second, Loading: false };
        }), "the second half did not show");
        Assert.False(unlocked, "the controls came free during the build-up");
        Assert.Null(rewound);
        Assert.False(card, "a level-name card showed at the switch");

        Assert.False(SceneManager.GetSceneByBuildIndex(First).isLoaded);
        Assert.Equal([Second], loaded);
        Assert.Equal(atTrigger, cat.transform.position);
        Assert.Equal(camera, CameraController.Instance!.GetValues());
        // The camera controller is a different object now, so the equal values above were carried
        // across and did not merely survive.
        Assert.NotSame(rig, CameraController.Instance);
        // The stored camera entry must be used up, or it would still be there for a later scene.
        Assert.False(Loader.DataToPreserveFromScene.ContainsKey(SceneNoActPreloader.CameraTransformKey));
        Assert.Equal(0, Loader.AttemptAtCurrentScene);

        // the first half's groups are kept, and no rewind reaches them
        Assert.True(StepUntil(() => !hand.Locked && hand.Cards.Count > 0), "the second half's hand was not dealt");
        // The count of kept groups equals the whole stack, so there is nothing above the kept part
        // to rewind yet.
        Assert.Equal((groups, groups), (stack.cardStack.Count, stack.KeptGroups));
        Assert.NotNull(stack.RefusalReason());
        stack.ExecuteStack();
        // Two seconds give a rewind that had wrongly begun time to move the cat or shorten the
        // stack.
        EngineRuntime.StepSeconds(2f, Dt);
        Assert.Equal((groups, atTrigger), (stack.cardStack.Count, cat.transform.position));
        // a play of the second half rewinds as anywhere, down to the switch
        var step = Steps()[0];
        Assert.Equal(PlayOutcome.Continues, session.Play(CardPlay.From(step)));
        // One play puts a single group above the kept ones. The first rewind takes it off and the
        // second is refused, with the cat still where the switch left it.
        Assert.True(session.Rewind());
        Assert.Equal(groups, stack.cardStack.Count);
        Assert.False(session.Rewind());
        Assert.Equal(atTrigger, cat.transform.position);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_first_half_takes_keys_and_the_pause_menu_over_its_held_second_half_and_a_held_R_restarts_it()
    {
        InFirstHalf();
        var keys = new ScriptedInputSource();
        Input.source = keys;
        var hand = CardManager.Instance!;
        // The pause menu must be allowed although the loader reports Loading for as long as the
        // second half is held.
        Assert.True(PauseMenu.MayOpen);
        keys.KeyTap(KeyCode.RightArrow);
        Frame(3);
        Assert.True(hand.CardSelected, "the keyboard chose no card");

        // The key stays down until the first scene of the restart comes in, and is then released
        // so that the new level doesn't see it held.
        keys.KeyDown(KeyCode.R);
        Assert.True(StepUntil(() => loaded.Count > 0, 8f), "holding R restarted nothing");
        keys.KeyUp(KeyCode.R);
        Assert.True(StepUntil(() => Loader is { CurrentScene: First, LoadingOverPlay: false } && Loader.PreloadComplete));
        // the held half comes in only to go again; the new one is held, not in
        Assert.Equal([Second, Restart, First], loaded);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_switch_runs_once_and_nothing_but_the_cat_starts_it()
    {
        InFirstHalf();
        var airlock = Airlock;
        // Single also asserts that the half has exactly one kinetic object. Its collider is kept
        // to show later that the first half's objects are gone.
        var crate = EngineObject.FindObjectsByType<KineticObject>().Single();
        var box = crate.GetComponent<Collider>()!;
        // a crate pushed into the trigger
        crate.transform.position = airlock.transform.position;
        // A full second with the crate inside the trigger is enough for a wrong start to show in
        // BuildingUp.
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.False(airlock.BuildingUp);

        int shown = 0;
        Loader.onSceneLoaded.AddListener(() => shown++);
        // Called twice in a row: the second call must not start another switch, which the load
        // record and the shown counter both confirm.
        airlock.ActivateScene();
        airlock.ActivateScene();
        Assert.True(StepUntil(() => Loader is { CurrentScene: Second, Loading: false }));
        EngineRuntime.StepSeconds(5f, Dt);
        Assert.Equal([Second], loaded);
        Assert.Equal(1, shown);
        // Compared with == because a destroyed engine object equals null although the C# reference
        // remains; Assert.Null would look at the reference itself.
        Assert.True(box == null);
    }

    public static TheoryData<string, string> LeavingCases() => new()
    {
        { "first half", "quit" },
        { "first half", "restart" },
        { "build-up", "quit" },
        { "build-up", "restart" },
        { "second half", "quit" },
        { "second half", "restart" },
    };

    [Theory, MemberData(nameof(LeavingCases))]
    public void Leaving_or_restarting_either_half_drops_the_held_half_and_lands_once(string where, string how)
    {
        var session = InFirstHalf();
        if (where != "first half")
        {
            // Build-up and second half share this route; they differ only in whether the switch is
            // then allowed to finish.
            PlayUpToTheTrigger(session);
            Assert.Equal(PlayOutcome.Exit, session.Play(CardPlay.From(Steps()[^1])));
        }
        if (where == "second half")
        {
            Assert.True(StepUntil(() => Loader is { CurrentScene: Second, Loading: false }));
            // The switch has already recorded the second half, so the list is emptied to hold only
            // the loads of the leaving.
            loaded.Clear();
        }
        else EngineRuntime.StepSeconds(2f, Dt);

        if (how == "quit") Loader.LoadSceneAsync(SCENE_INDEX_DEFINES.MENU);
        else GameManager.Instance!.ResetLevel();
        int landing = how == "quit" ? SCENE_INDEX_DEFINES.MENU : First;
        // Reaching the landing scene is not enough. The load over play and the cancelling of the
        // held half must be finished too.
        Assert.True(StepUntil(() => Loader.CurrentScene == landing && !Loader.LoadingOverPlay && !Loader.cacnelToMenuFrom5_1, 60f), $"{where}, {how}: did not land on {landing}");
        // the build-up of a half that is gone switches nothing later
        EngineRuntime.StepSeconds(15f, Dt);

        // Up to the switch the held half comes in once to be dropped; afterwards there is none. A
        // restart in the first half gives Second, Restart, First, and a quit in the second half
        // gives just the menu.
        int[] held = where == "second half" ? [] : [Second];
        int[] path = how == "quit" ? [SCENE_INDEX_DEFINES.MENU] : [Restart, First];
        Assert.Equal(held.Concat(path), loaded);
        Assert.Equal(landing, Loader.CurrentScene);
        foreach (int s in new[] { Restart, Second }) Assert.False(SceneManager.GetSceneByBuildIndex(s).isLoaded, $"{s} is still loaded");
        if (how == "restart")
        {
            // the level starts again with the second half held once more
            Assert.True(StepUntil(() => Loader.PreloadComplete));
            Assert.True(Loader.PlayingOverPreload);
            // A restart also empties the rewind stack, unlike the switch, which keeps the first
            // half's groups.
            Assert.Empty(RewindStack.Instance!.cardStack);
        }
        else Assert.False(Loader.Loading);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void Act_five_runs_from_the_end_of_act_four_through_its_card_a_restart_and_both_halves_into_its_second_level()
    {
        // Opens the level one build index before the restart scene, which is the end of act 4.
        var session = LevelSession.Open(Restart - 1);
        var names = new List<string>();
        SceneManager.sceneLoaded += (s, _) => names.Add(s.name);
        GameManager.Instance!.OnLevelComplete(false);
        Assert.True(StepUntil(() => Loader is { CurrentScene: First, LoadingOverPlay: false } && Loader.PreloadComplete, 60f), "act 5 did not start at its first level");
        Assert.False(SceneManager.GetSceneByName("ChapterStartScenes").isLoaded, "the act card stayed over the first half");
        // a restart goes round through the stop before the first half
        Assert.True(StepUntil(() => CardManager.Instance is { Locked: false, Cards.Count: > 0 }));
        GameManager.Instance.ResetLevel();
        Assert.True(StepUntil(() => Loader is { CurrentScene: First, LoadingOverPlay: false, cacnelToMenuFrom5_1: false } && Loader.PreloadComplete, 60f), "the restart did not come back to the first half");
        Assert.True(StepUntil(() => CardManager.Instance is { Locked: false, Cards.Count: > 0 }));

        foreach (var step in Steps()) session.Play(CardPlay.From(step));
        Assert.True(StepUntil(() => Loader is { CurrentScene: Second, Loading: false }));
        Assert.True(StepUntil(() => CardManager.Instance is { Locked: false, Cards.Count: > 0 }));
        var steps = Steps();
        // Steps were read again after the switch, so these are the second half's. Only the last
        // one may leave the level.
        for (int i = 0; i < steps.Length; i++)
            Assert.Equal(i < steps.Length - 1 ? PlayOutcome.Continues : PlayOutcome.Exit, session.Play(CardPlay.From(steps[i])));
        Assert.True(StepUntil(() => Loader is { CurrentScene: Second + 1, Loading: false }, 60f), "act 5's second level did not load");

        // The first airlock pair comes from the start and the restart dropping the held half, the
        // second from playing through. The level-name card comes and goes with the loads and is
        // filtered out.
        Assert.Equal(["ChapterStartScenes", "Act_5_Level_1_Airlock_1_2", "Act_5_Level_1_Airlock_2_2", "Act_5_Level_1_Airlock_2_Restart", "Act_5_Level_1_Airlock_1_2",
            "Act_5_Level_1_Airlock_2_2", "Act_5_Level_2_Bridge_Builder"], names.Where(n => n != "LevelIntro"));
        var record = GameManager.Instance!.GameSaveData.levelData;
        // Completion is recorded on the second half's entry, while the first half's only has to be
        // unlocked.
        Assert.True(record.Single(l => l.buildIdx == Second).Complete);
        Assert.True(record.Single(l => l.buildIdx == First).UnLocked);
        Assert.Empty(EngineRuntime.Faults);
    }
}
