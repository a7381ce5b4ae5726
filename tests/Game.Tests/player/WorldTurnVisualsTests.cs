/*
 * Steps a scene frame by frame and reads back material floats and camera, rig and cat transforms
 * to check what a world turn or an inversion does to them. The constructor builds the core, level
 * and cat and runs one frame before the test body. The shader tests call an animator's turn
 * methods directly or let the core run a whole turn, then undo it through the rewind stack. The
 * inversion tests swap the static Input.source for a scripted pointer, build their object with
 * Inversion, call Swipe and step along a 1.5 s curve.
 */
using Corvella;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

/// <summary>Shader values that follow the world turn, the forced world turn of a cut-scene, and the world inversion.</summary>
public class WorldTurnVisualsTests : GameTest
{
    readonly Fixture.Core core;
    readonly LevelManager level;
    readonly Player cat;

    public WorldTurnVisualsTests()
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        (level, cat) = Fixture.Level();
        // The flag is static, so it is set here instead of keeping whatever value the previous
        // test left in it.
        RewindStack.rewindAvailable = true;
        Frame();
    }

    /// <summary>
    /// The animated property sits on the first of two materials, which is why the tests read slot 0
    /// of the renderer.
    /// </summary>
    static MeshRenderer Glowing(string property, float start)
    {
        var r = Fixture.Actor<MeshRenderer>("Glow");
        var m = new Material("Standard") { name = "Glow" };
        m.SetFloat(property, start);
        r.sharedMaterials = [m, new Material("Unlit") { name = "Other" }];
        return r;
    }

    /// <summary>
    /// The value grows by elapsed seconds: 120 frames give about 2, so a frame is about 1/60 s. The
    /// undo lasts a third of that, 0.67 s, and lowers the value by the time it runs, so it ends
    /// near 1.33 and not at 0.
    /// </summary>
    [Fact]
    public void The_alternate_animator_grows_by_the_turn_s_seconds_and_its_undo_takes_a_third_of_that_time()
    {
        var r = Glowing("_Progress", 0f);
        var anim = r.gameObject.AddComponent<AltAnimateShaderValueOnWorldTurn>();
        anim.shaderParameter = "_Progress";
        Frame();
        // The card opens the group that receives the animator's undo, so it has to go on before
        // the turn ends and EndGroup closes it.
        core.Rewind.AddCardToStack(null, 0, ENullCardType.Power);
        anim.OnWorldTurnStart();
        Frame(120);
        anim.OnWorldTurnEnd();
        core.Rewind.EndGroup();
        Frame(10);
        float grown = r.materials[0]!.GetFloat("_Progress");
        Assert.Equal(2f, grown, 1);
        Assert.Single(anim.shaderParams);

        core.Rewind.ExecuteStack();
        int frames = 0;
        // The cap of 300 frames, about 5 s, turns a rewind that never finishes into a failed range
        // check instead of an endless loop.
        while (core.Rewind.RewindInProgress && frames < 300) { Frame(); frames++; }
        Assert.InRange(frames * Dt, 0.6f, 0.8f);
        Assert.Equal(grown - 0.67f, r.materials[0]!.GetFloat("_Progress"), 1);
    }

    [Fact]
    public void A_skipped_undo_of_the_alternate_animator_puts_the_turn_s_start_value_back_at_once_and_keeps_its_count()
    {
        var r = Glowing("_Progress", 0f);
        var anim = r.gameObject.AddComponent<AltAnimateShaderValueOnWorldTurn>();
        anim.shaderParameter = "_Progress";
        Frame();
        anim.OnWorldTurnStart();
        Frame(30);
        anim.OnWorldTurnEnd();
        Frame();
        anim.OnWorldTurnStart();
        Frame(30);
        // The first turn ended with no card on the stack. Adding one just before the second turn
        // ends leaves a group with one owner and one step, which the two Single calls below rely
        // on.
        core.Rewind.AddCardToStack(null, 0, ENullCardType.Power);
        anim.OnWorldTurnEnd();
        core.Rewind.EndGroup();
        float before = anim.current;

        var (_, group) = core.Rewind.PopCardStack();
        var (owner, steps) = group.actionsThisTrun!.actionList.Single();
        // The last argument asks for the skipping form. No frame is stepped afterwards, so the
        // value has to be back by the time the call returns.
        steps.Single().rewindAction(owner, new OnCompleteAction(), true);

        Assert.Equal(anim.start, r.materials[0]!.GetFloat("_Progress"), 3);
        // The second turn started where the first one stopped: 30 frames, about 0.5. The undo
        // writes that value to the material but leaves the animator's own running count alone.
        Assert.Equal(0.5f, anim.start, 1);
        Assert.Equal(before, anim.current);
    }

    [Fact]
    public void The_start_and_end_values_show_through_each_world_turn_and_after_a_rewind()
    {
        var r = Glowing("_Lit", 0f);
        var anim = r.gameObject.AddComponent<AnimateShaderPropertyOnWorldTurn>();
        anim.shaderParameter = "_Lit";
        anim.startParam = 0.2f;
        anim.endParam = 0.9f;
        Frame();
        bool ended = false;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => ended = true);
        core.Rewind.AddCardToStack(null, 0, ENullCardType.Power);
        core.Game.EndTurn(false);
        Frame(3);
        Assert.Equal(0.2f, r.materials[0]!.GetFloat("_Lit"));
        Assert.True(EngineRuntime.StepUntil(() => ended, 10f));
        Frame(3);
        Assert.Equal(0.9f, r.materials[0]!.GetFloat("_Lit"));
        core.Rewind.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !core.Rewind.RewindInProgress, 5f));
        // Rewinding does not bring back the start value 0.2; the material still shows the end
        // value 0.9.
        Assert.Equal(0.9f, r.materials[0]!.GetFloat("_Lit"));
    }

    [Fact]
    public void A_cut_scene_s_forced_world_turn_records_nothing_and_the_stack_is_on_again_when_it_ends()
    {
        var box = Fixture.Actor<UndoOwner>("box");
        int worldTurns = 0;
        bool stackOffDuringTurn = false;
        // The box changes an undoable value during the turn, so the empty card stack checked at
        // the end shows that the change was not recorded.
        core.Game.OnWorldTurnEvent.AddListener(() =>
        {
            worldTurns++;
            stackOffDuringTurn = !core.Rewind.StackEnabled;
            box.Change("turn", 1);
        });
        var director = TimelineFixture.Director(new ExecuteWorldTurnClip(), 0, 1);
        director.Play();
        Frame(2);
        Assert.False(core.Rewind.StackEnabled);
        bool ended = false;
        core.Game.OnWorldTurnEndedEvent.AddListener(() => ended = true);
        Assert.True(EngineRuntime.StepUntil(() => ended, 10f));

        Assert.Equal(1, worldTurns);
        Assert.True(stackOffDuringTurn);
        Assert.True(core.Rewind.StackEnabled);
        Assert.True(core.Rewind.CardStackEmpty);
        // Another 90 frames, about 1.5 s, show that the clip does not start a second world turn.
        Frame(90);
        Assert.Equal(1, worldTurns);
    }

    InvertWorldAndCat Inversion(InvertWorldAndCat.EMODE mode, bool invert, ScriptedInputSource pointer)
    {
        Input.source = pointer;
        var go = new GameObject("Inversion");
        // The object stays inactive until its fields are filled in, so its components become
        // active with their gesture definition, mode and curve already set.
        go.SetActive(false);
        var swipe = go.AddComponent<SwipeGestureRecogniser>();
        swipe.gestureDefinition = DataAsset.Create<GestureDefinition>();
        swipe.debug = true;
        var inversion = go.AddComponent<InvertWorldAndCat>();
        inversion.mode = mode;
        inversion.invert = invert;
        // Linear from 0 to 1 over 1.5 s, so a test that steps 0.75 s sees the inversion exactly
        // half done.
        inversion.inversionCurve = AnimationCurve.Linear(0, 0, 1.5f, 1);
        go.SetActive(true);
        Frame();
        return inversion;
    }

    /// <summary>
    /// Press and drag each get their own frame, 200 units straight up. The release gets none, and
    /// the caller finds the recogniser already switched off, so the swipe is accepted during the
    /// drag.
    /// </summary>
    static void Swipe(ScriptedInputSource pointer)
    {
        pointer.MouseMove(500, 200);
        pointer.MouseDown();
        Frame();
        pointer.MouseMove(500, 400);
        Frame();
        pointer.MouseUp();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swipe_flips_the_camera_through_the_floor_and_rolls_the_cat_onto_the_other_face(bool invert)
    {
        var rig = new GameObject("Rig");
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(rig.transform, false);
        camGo.AddComponent<Camera>();
        rig.AddComponent<CameraController>();
        camGo.transform.position = new Vector3(2, 10, -4);
        camGo.transform.rotation = Quat.Euler(40, 0, 0);
        cat.transform.localPosition = new Vector3(1, 0, 1);
        var pointer = new ScriptedInputSource();
        var inversion = Inversion(InvertWorldAndCat.EMODE.FlipCamera, invert, pointer);
        // The hand is locked while the inversion waits for its swipe, and the swipe releases it.
        Assert.True(core.Hand.Locked);

        Swipe(pointer);
        Assert.False(inversion.GetComponent<SwipeGestureRecogniser>()!.enabled);
        Assert.False(core.Hand.Locked);
        EngineRuntime.StepSeconds(0.75f, Dt);
        // Half-way between height 10 and -10 is 0; the margin of 1 allows for whole frames.
        Assert.InRange(camGo.transform.position.Y, -1f, 1f);
        EngineRuntime.StepSeconds(1f, Dt);

        Assert.True(Vector3.Distance(new Vector3(2, -10, -4), camGo.transform.position) < 1e-3f);
        Assert.True(Quat.Angle(Quat.Euler(-40, 0, 0), camGo.transform.rotation) < 0.01f);
        // The cat ends two units from its start height: above it when inverted, below it
        // otherwise.
        Assert.True(Vector3.Distance(new Vector3(1, invert ? 2 : -2, 1), cat.transform.localPosition) < 1e-3f);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 180), cat.transform.localRotation) < 0.01f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void A_rotating_inversion_rolls_the_rig_half_a_turn_about_its_x_axis_in_the_set_direction(bool invert, float sense)
    {
        var rig = new GameObject("Rig").AddComponent<CameraController>();
        var pointer = new ScriptedInputSource();
        Inversion(InvertWorldAndCat.EMODE.RotateCamera, invert, pointer);

        Swipe(pointer);
        EngineRuntime.StepSeconds(0.75f, Dt);
        // half-way the rig stands a quarter turn round, on the side the sense gives
        Assert.True(Vector3.Distance(new Vector3(0, -sense, 0), rig.transform.forward) < 0.05f);
        EngineRuntime.StepSeconds(1f, Dt);
        // Half a turn either way gives the same final rotation, so the direction can be told apart
        // only by the half-way check above.
        Assert.True(Quat.Angle(Quat.Euler(180, 0, 0), rig.transform.rotation) < 0.01f);
    }
}
