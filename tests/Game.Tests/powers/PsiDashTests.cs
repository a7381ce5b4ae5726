/*
 * Plays the psi dash through a real player template: choosing a square, dashing to it, undoing it
 * and being cut off by a level change. The constructor builds the game core, a level with floor
 * everywhere and the cat, and Choose then opens a rewind entry and shows the target squares. Tests
 * dash to a square, step the engine until isDashing falls, and check the cat, the things on its
 * path, the sounds or the pad markers. Undo goes through the core's rewind stack, whose group must
 * be ended before it is executed.
 */
using Corvella.PsyPowers;
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Ostrevane;

namespace Game.Tests;

public class PsiDashTests : GameTest
{
    readonly Fixture.Core core;
    readonly LevelManager level;
    readonly Player cat;
    readonly PsiDashController dash;

    public PsiDashTests()
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.1f);
        level = new GameObject("Level").AddComponent<LevelManager>();
        // One flag per square of a 50 by 50 grid, all true, so the floor rules out no target
        // unless a test swaps the array.
        level.tileListValidity = Enumerable.Repeat(true, 50 * 50).ToArray();
        var go = EngineObject.Instantiate(Resources.LoadTemplate("Templates/Player")!);
        cat = go.GetComponent<Player>()!;
        dash = cat.dashController!;
        Frame(3);
        RewindStack.rewindAvailable = true;
    }

    /// <summary>
    /// The null card comes first so that the dash has an entry on the rewind stack to record its
    /// undo in. Activate then precedes ShowTiles, which fills the tiles the tests pick from.
    /// </summary>
    void Choose()
    {
        core.Rewind.AddNullCardToStack(false);
        dash.Activate(new OnCompleteAction());
        dash.ShowTiles();
    }

    [Fact]
    public void With_every_square_off_the_floor_the_card_goes_back_and_nothing_shows()
    {
        // A new bool array is all false, so no square is left to offer.
        level.tileListValidity = new bool[50 * 50];
        int cancelled = 0;
        core.Hand.psychicCardCancelled += () => cancelled++;
        // Locked beforehand, so the later check proves that the cancel itself unlocks the hand.
        core.Hand.SetLockCardState(true);
        Choose();
        Assert.Equal(1, cancelled);
        Assert.False(dash.visible);
        Assert.False(core.Hand.Locked);
        Assert.Empty(dash.validtiles);
    }

    [Fact]
    public void A_hazard_on_the_way_is_off_for_the_dash_a_chaser_is_stunned_and_the_undo_blinks_back()
    {
        var hazard = new GameObject("Hazard");
        // The cat dashes from z 0 to z 2, so the hazard at z 1 lies halfway. The chaser at 1.2
        // with radius 0.3 covers 0.9 to 1.5 on the same line.
        hazard.transform.position = new Vector3(0f, 0.3f, 1f);
        var trigger = hazard.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        hazard.AddComponent<KillPlayer>();
        var chaser = new GameObject("Chaser");
        chaser.transform.position = new Vector3(0f, 0.3f, 1.2f);
        chaser.AddComponent<SphereCollider>().radius = 0.3f;
        var robot = chaser.AddComponent<GridGraphRobotFollowPlayer>();
        robot.useStun = true;
        Frame();
        Choose();
        Assert.True(dash.visible);
        var ahead = dash.tiles.Single(t => t.name == "Ahead");
        bool offMidway = false;
        dash.DashToLocation(ahead);
        // The trigger is sampled on each step because it is off only while the dash runs;
        // afterwards it is on again and the change could no longer be seen.
        Assert.True(EngineRuntime.StepUntil(() =>
        {
            if (dash.isDashing && !trigger.enabled) offMidway = true;
            return !dash.isDashing;
        }, 5f, Dt));
        Assert.True(offMidway);
        Assert.True(trigger.enabled);
        Assert.False(cat.Dying);
        Assert.Equal(new Vector3(0f, 0f, 2f), cat.transform.position);
        Assert.Equal(core.Game.settings!.globalRobotStunDuration, robot.internalStunTurns);
        Assert.True(robot.stunned);
        Assert.True(cat.catRenderer!.gameObject.activeInHierarchy);

        core.Rewind.EndGroup();
        core.Rewind.ExecuteStack();
        // Both flags must be down before the state is read, or the cat could still be on its way
        // back.
        Assert.True(EngineRuntime.StepUntil(() => !core.Rewind.RewindInProgress && !core.Rewind.isRewinding, 10f, Dt));
        Assert.Equal(Vector3.Zero, cat.transform.position);
        Assert.Equal(0, robot.internalStunTurns);
        Assert.False(robot.stunned);
        Assert.True(cat.catRenderer.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_level_left_mid_dash_ends_it_with_the_cat_where_it_stands_and_its_body_shown()
    {
        Choose();
        dash.DashToLocation(dash.tiles.Single(t => t.name == "Ahead"));
        Frame(30); // the blink figure travels
        // Guards the test: had the dash already ended, the checks below would pass without showing
        // anything about an interruption.
        Assert.True(dash.isDashing);
        var where = cat.transform.position;
        core.Scenes.onSceneLoadRequested.Invoke();
        Routines.Kill(UndoableStep.LevelTag);
        // The extra frames would reveal a leftover routine still moving the cat or hiding its
        // body.
        Frame(60);
        Assert.False(dash.isDashing);
        Assert.False(dash.visible);
        Assert.Equal(where, cat.transform.position);
        Assert.True(cat.catRenderer!.gameObject.activeInHierarchy);
        Assert.False(dash.dashBlinkObject!.activeSelf);
    }

    [Fact]
    public void The_blink_sounds_once_as_the_dash_starts_and_its_undo_is_silent()
    {
        var heard = new List<string>();
        // Subscribed before the dash starts, since the blink is expected within its first frame.
        // Other sounds are collected too, hence the path filter in the asserts.
        AudioSystem.InstanceStarted += i => heard.Add(i.Path);
        Choose();
        dash.DashToLocation(dash.tiles.Single(t => t.name == "Ahead"));
        Frame();
        Assert.Equal(["event:/SFX/Player/Psi_Dash_Blink"], heard.Where(p => p.Contains("Psi_Dash")));
        Assert.True(EngineRuntime.StepUntil(() => !dash.isDashing, 5f, Dt));

        core.Rewind.EndGroup();
        core.Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !core.Rewind.RewindInProgress && !core.Rewind.isRewinding, 10f, Dt));
        // The list still holds the dash's own sound, so a single match means the undo added none.
        Assert.Single(heard, p => p.Contains("Psi_Dash"));
    }

    [Fact]
    public void With_a_pad_the_chosen_square_is_marked_the_marker_follows_the_choice_and_goes_with_the_dash()
    {
        var pad = new ScriptedInputSource();
        pad.ConnectPad(0, "Pad");
        Input.source = pad;
        var input = new GameObject("Input").AddComponent<ControllerManager>();
        Frame();
        input.CurrentPrimaryInputMethodIsController = true;
        Choose();
        // Draws one character per valid square in list order, so "x.." means the first of three is
        // marked.
        string Marked() => string.Concat(dash.validtiles.Select(t => t.crosshair!.activeSelf ? "x" : "."));
        Assert.Equal(3, dash.validtiles.Count);
        Assert.Equal("x..", Marked());

        // right steps on and wraps from the last to the first, left wraps back
        (GamepadButton, string)[] steps =
            [(GamepadButton.DPadRight, ".x."), (GamepadButton.DPadRight, "..x"), (GamepadButton.DPadRight, "x.."), (GamepadButton.DPadLeft, "..x")];
        foreach (var (button, marked) in steps)
        {
            pad.PadTap(0, button);
            Frame(2);
            Assert.Equal(marked, Marked());
        }
        // The steps leave the last square chosen, index 2, and the dash goes to whatever
        // currentSelectedTile points at.
        dash.DashToLocation(dash.validtiles[dash.currentSelectedTile]);
        Assert.True(EngineRuntime.StepUntil(() => !dash.isDashing, 5f, Dt));
        Assert.Equal("...", Marked());
    }
}
