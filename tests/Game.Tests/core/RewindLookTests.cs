/*
 * Checks what is visible around a rewind by reading component and material state. Several tests
 * build a small camera rig with BuildRig, let ResetRewindPlane connect it to the RewindStack, then
 * start a fast-forward or a rewind and look at the screen pass, the plane and its icons. A rewind
 * first needs a recorded group: AddCardToStack opens it, Change on an UndoOwner records a step,
 * EndGroup closes it and ExecuteStack undoes it. The later tests cover the timeline clips that act
 * on the stack or its button, and the toast that prompts for a rewind.
 */
using Corvella;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

/// <summary>What a rewind shows: the screen pass, the rig's plane and indicators, the shader toggles, the death look.</summary>
public class RewindLookTests : GameTest
{
    readonly Fixture.Core core;
    readonly Player cat;
    CameraController? rig;
    GameObject? plane;
    Material? screenLook;

    public RewindLookTests()
    {
        core = Fixture.GameCore(worldTurnEndDelay: 0.25f);
        (_, cat) = Fixture.Level();
        // Set before any reset runs, because the pass that the reset adds is expected to carry
        // this very material.
        core.Rewind.rewindPostEffectMaterial = new Material("RewindLook");
        RewindStack.rewindAvailable = true;
        Frame();
    }

    RewindStack Stack => core.Rewind;

    /// <summary>
    /// Child order matters: the FastForward and RewindIcon properties pick the plane's children by
    /// index 0 and 1, and the stack is expected to assign its two indicators to the same objects.
    /// Callers still have to run ResetRewindPlane to connect the rig to the stack.
    /// </summary>
    void BuildRig(bool withPlane = true)
    {
        var root = new GameObject("Camera Rig");
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(root.transform, false);
        camGo.AddComponent<Camera>();
        var look = camGo.AddComponent<BackgroundPostProcessingBehaviour>();
        look.material = screenLook = new Material("ScreenLook");
        rig = root.AddComponent<CameraController>();
        rig.targetCamera = camGo.GetComponent<Camera>();
        if (withPlane)
        {
            plane = new GameObject("Rewind Plane");
            plane.transform.SetParent(root.transform, false);
            foreach (var name in new[] { "FastForward", "Rewind" })
            {
                var icon = new GameObject(name);
                icon.transform.SetParent(plane.transform, false);
                icon.AddComponent<Image>();
            }
            rig.rewindPlane = plane;
        }
        Frame();
        // A value above zero gives the reset something to clear: the reset test expects 0.6 to
        // become 0. It is set after the frame, so nothing that runs in that frame can change the
        // start value.
        screenLook.SetFloat("_Death_In", 0.6f);
    }

    GameObject FastForward => plane!.transform.GetChild(0).gameObject;
    GameObject RewindIcon => plane!.transform.GetChild(1).gameObject;
    /// <summary>
    /// Looked up again on each read, so it gives null before the reset has added the component and
    /// the component itself afterwards.
    /// </summary>
    PostEffectRender? Pass => rig?.TargetCamera?.GetComponent<PostEffectRender>();

    /// <summary>
    /// With no rig in the scene the references stay null, and the three calls after the reset must
    /// tolerate that. The empty fault list shows that the engine recorded no error on the way.
    /// </summary>
    [Fact]
    public void Without_a_rig_the_reset_does_nothing_and_the_fast_forward_calls_skip_the_missing_parts()
    {
        Stack.ResetRewindPlane();
        Assert.Null(Stack.postEffectRender);
        Assert.Null(Stack.rewindPlaneForIcons);
        Assert.False(Stack.HasValidRewindPlane());
        Stack.ActivateFastForward();
        Stack.DeactivateFastForward();
        Stack.DisableRewindPlane();
        Assert.False(Stack.RewindPlaneActive());
        Assert.Empty(EngineRuntime.Faults);
    }

    /// <summary>
    /// Run with and without a plane, because the pass and the death look belong to the camera: both
    /// must be handled even when the rig has no plane and HasValidRewindPlane answers false.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reset_takes_the_rig_s_plane_adds_a_switched_off_pass_and_clears_the_death_look(bool withPlane)
    {
        BuildRig(withPlane);
        // Switched on first, so that finding it inactive afterwards is the work of the reset.
        if (withPlane) plane!.SetActive(true);

        Stack.ResetRewindPlane();

        Assert.NotNull(Pass);
        Assert.Same(Pass, Stack.postEffectRender);
        Assert.False(Pass!.enabled);
        Assert.Same(core.Rewind.rewindPostEffectMaterial, Pass.material);
        Assert.Equal(0f, screenLook!.GetFloat("_Death_In"));
        Assert.Equal(withPlane, Stack.HasValidRewindPlane());
        Assert.False(Stack.RewindPlaneActive());
        if (withPlane)
        {
            Assert.Same(FastForward, Stack.fastForwardIndicator);
            Assert.Same(RewindIcon, Stack.rewindIndicator);
            Assert.False(FastForward.activeSelf || RewindIcon.activeSelf);
        }
        // a second reset keeps the pass it found
        Stack.ResetRewindPlane();
        Assert.Single(rig!.TargetCamera!.GetComponents<PostEffectRender>());
    }

    /// <summary>
    /// The plane and the pass are shared by both directions, so the icon is what tells them apart.
    /// Deactivating hides everything but keeps the plane connected, which is why
    /// HasValidRewindPlane still holds at the end.
    /// </summary>
    [Fact]
    public void Fast_forward_shows_its_indicator_on_the_plane_with_the_pass_and_the_queries_follow()
    {
        BuildRig();
        Stack.ResetRewindPlane();
        Stack.ActivateFastForward();
        Assert.True(Stack.RewindPlaneActive());
        Assert.True(Pass!.enabled);
        Assert.True(FastForward.activeSelf);
        Assert.False(RewindIcon.activeSelf);

        Stack.DeactivateFastForward();
        Assert.False(Stack.RewindPlaneActive());
        Assert.False(Pass.enabled || FastForward.activeSelf || RewindIcon.activeSelf);
        Assert.True(Stack.HasValidRewindPlane());
    }

    [Fact]
    public void During_a_rewind_the_pass_plane_indicator_and_shader_toggles_are_on_and_after_it_all_are_back()
    {
        BuildRig();
        var wallGo = new GameObject("Glow Wall");
        var wall = wallGo.AddComponent<MeshRenderer>();
        var glow = new Material("Standard") { name = "Glow" };
        glow.SetFloat("_Rewinding", 0f);
        // Just the first material is given the _Rewinding value, and the toggle is later expected
        // to hold a single entry in shaderParams for the two materials.
        wall.sharedMaterials = [glow, new Material("Standard") { name = "Plain" }];
        var toggle = wallGo.AddComponent<ToggleShaderValueOnRewind>();
        toggle.shaderParameter = "_Rewinding";
        toggle.rewindParam = 1f;
        // Differs from the start value of 0, so reading 0.25 after the rewind proves that the
        // toggle wrote normalParam and did not put the old value back.
        toggle.normalParam = 0.25f;
        Frame();
        Stack.shaderRewinds = [toggle];
        Stack.ResetRewindPlane();

        // An undo of 20 frames keeps the rewind running while the state is checked after frame 5.
        var box = Fixture.Actor<UndoOwner>("box", o => o.undoFrames = 20);
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        Stack.ExecuteStack();
        Frame(5);

        Assert.True(Pass!.enabled);
        Assert.True(plane!.activeSelf && RewindIcon.activeSelf);
        Assert.False(FastForward.activeSelf);
        Assert.Equal(1f, wall.materials[0]!.GetFloat("_Rewinding"));
        Assert.Single(toggle.shaderParams);
        // The shared material keeps its 0 while the renderer's own copy reads 1, so other objects
        // using the same material would not change their look.
        Assert.Equal(0f, glow.GetFloat("_Rewinding"));

        Assert.True(EngineRuntime.StepUntil(() => !Stack.RewindInProgress, 5f));
        Assert.False(Pass.enabled || plane.activeSelf || RewindIcon.activeSelf || FastForward.activeSelf);
        Assert.Equal(0.25f, wall.materials[0]!.GetFloat("_Rewinding"));
    }

    /// <summary>
    /// The comparison with zero is exact, so a fade that merely comes close fails. The reset has to
    /// run before the rewind, since it is what points deathMat at the camera's component.
    /// </summary>
    [Fact]
    public void A_rewind_after_a_death_ends_the_death_look_at_exactly_zero()
    {
        BuildRig();
        Stack.ResetRewindPlane();
        Assert.Same(rig!.TargetCamera!.GetComponent<BackgroundPostProcessingBehaviour>(), Stack.deathMat);
        screenLook!.SetFloat("_Death_In", 1f);
        // Zero undo frames let the step complete inside its call, which leaves the fade as the
        // part that takes time.
        var box = Fixture.Actor<UndoOwner>("box", o => o.undoFrames = 0);
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        cat.Dying = true;

        Stack.ExecuteStack();
        // at 30 frames a second the last step used to stop a frame's share short of the end
        Assert.True(EngineRuntime.StepUntil(() => !Stack.RewindInProgress, 2f, 1f / 30f));
        Assert.Equal(0f, screenLook.GetFloat("_Death_In"));
    }

    [Fact]
    public void The_reset_runs_one_frame_after_a_level_loads()
    {
        EngineRuntime.LoadSceneNow("Scenes/Act_1_Level_2_Wait_For_It.scene.json", LoadSceneMode.Additive);
        rig = CameraController.Instance!;
        // Still missing right after the load, which shows that the scene does not bring the pass
        // along and that the delayed reset adds it.
        Assert.Null(rig.TargetCamera!.GetComponent<PostEffectRender>());
        Frame(2);
        var pass = rig.TargetCamera.GetComponent<PostEffectRender>();
        Assert.NotNull(pass);
        Assert.False(pass!.enabled);
        Assert.Same(rig.rewindPlane, Stack.rewindPlaneForIcons);
        Assert.False(rig.rewindPlane!.activeSelf);
        Assert.NotNull(Stack.rewindIndicator);
        // both icons carry the rewind sprite; the fast-forward one is mirrored
        var icons = rig.rewindPlane.GetComponentsInChildren<Image>(true);
        Assert.Equal(2, icons.Length);
        Assert.All(icons, i => Assert.Same(GameManager.StaticResources!.rewindSprite, i.sprite));
        Assert.Equal(-1f, icons[0].transform.localScale.X);
    }

    /// <summary>
    /// The clip gets five frames to do its clearing before a group is recorded. If it cleared again
    /// on each later frame, the new group would be gone after the next 30; it has to survive.
    /// </summary>
    [Fact]
    public void A_clear_clip_held_at_full_weight_empties_the_stack_once()
    {
        TimelineFixture.Director(new SetRewindStateClip(), 0, 2).Play();
        Frame(5);
        var box = Fixture.Actor<UndoOwner>("box");
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        Frame(30);
        Assert.False(Stack.CardStackEmpty);
    }

    /// <summary>
    /// The start values are chosen so that changes show: both images begin enabled and both
    /// outlines disabled. The flash clip must turn on the outline of the active object and turn off
    /// the image of the inactive one.
    /// </summary>
    [Fact]
    public void The_flash_and_outline_clips_act_on_the_rewind_button_every_frame_they_weigh_in()
    {
        var shown = Fixture.Actor<Image>("Highlight");
        var hidden = Fixture.Actor<Image>("Hidden");
        hidden.gameObject.SetActive(false);
        var (outlineA, outlineB) = (shown.gameObject.AddComponent<Outline>(), hidden.gameObject.AddComponent<Outline>());
        outlineA.enabled = outlineB.enabled = false;
        Stack.highlight = [shown, hidden];
        Stack.outline = [outlineA, outlineB];
        shown.enabled = hidden.enabled = true;

        TimelineFixture.Director(new FlashRewindClip(), 0, 1).Play();
        Frame(3);
        Assert.True(shown.enabled && outlineA.enabled);
        Assert.False(hidden.enabled || outlineB.enabled);

        TimelineFixture.Director(new RewindOutlineClip(), 0, 1).Play();
        Frame(3);
        // Means something because the flash clip had just left this outline enabled.
        Assert.False(outlineA.enabled);
    }

    /// <summary>
    /// Builds a toast whose authored position, y = -60, is where it rests while shown. After the
    /// first frames it must be parked at y = 81, one more than its height of 80. Curve value 0
    /// stands for the parked position and 1 for the authored one.
    /// </summary>
    RewindStackNotifications Prompt()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var toast = new GameObject("Toast");
        toast.transform.SetParent(canvas.transform, false);
        var rect = toast.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(300, 80);
        rect.anchoredPosition = new Vector2(0, -60);
        var prompt = Fixture.Actor<RewindStackNotifications>("Prompt", p =>
        {
            p.toastNotification = rect;
            // Rises until 0.5 s, holds until 1.5 s and is back at 0 after 2 s, so a toast lasts
            // two seconds.
            p.toastCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1.5f, 1), new Keyframe(2, 0));
        });
        Frame(3);
        Assert.Equal(new Vector2(0, 81), rect.anchoredPosition);
        return prompt;
    }

    /// <summary>
    /// With timeScale at 0 scaled time stands still, so movement proves the use of unscaled time.
    /// At 1 s the curve holds 1 and y is -60; at 2.2 s the curve has run out, y is back near 81 and
    /// the toast is over.
    /// </summary>
    [Fact]
    public void The_prompt_slides_in_stays_and_slides_out_in_unscaled_time_also_while_paused()
    {
        var prompt = Prompt();
        var rect = prompt.toastNotification!;
        Time.timeScale = 0f;
        prompt.TryToast(out bool shown);
        Assert.True(shown);
        Assert.True(prompt.IsToasting);
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.Equal(-60f, rect.anchoredPosition.Y, 1);
        EngineRuntime.StepSeconds(1.2f, Dt);
        Assert.False(prompt.IsToasting);
        Assert.Equal(81f, rect.anchoredPosition.Y, 0);
    }

    /// <summary>
    /// TryToast reports through its out value whether it showed anything and refuses once a rewind
    /// has been completed; Toast skips that check.
    /// </summary>
    [Fact]
    public void After_a_rewind_in_the_level_the_prompt_is_only_shown_when_asked_outright()
    {
        var prompt = Prompt();
        var box = Fixture.Actor<UndoOwner>("box", o => o.undoFrames = 0);
        Stack.AddCardToStack(null, 0, ENullCardType.Power);
        box.Change("move", 1);
        Stack.EndGroup();
        Stack.ExecuteStack();
        Assert.True(EngineRuntime.StepUntil(() => !Stack.RewindInProgress, 5f));

        prompt.TryToast(out bool shown);
        Assert.False(shown);
        Assert.False(prompt.IsToasting);
        prompt.Toast();
        Assert.True(prompt.IsToasting);
    }
}
