/*
 * Checks effects that play out over time: blurs, image passes, lightning, thunder, screen shakes,
 * depth images and reflection probes. A typical test builds its component by hand, often on an
 * inactive object so that its fields are set before it wakes, then steps the clock and compares
 * material, camera or light values with the point they should have reached. Blur and Profile
 * supply a wired blur controller and a short profile; the inherited Build supplies the rig they
 * hang on. At 60 frames a second a count of frames reads as time, 30 being half a second.
 */
using Corvella;
using Corvella.Blur;
using Mindpaw.Engine;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

/// <summary>The blur, the full-screen passes and the scene shakes, on a fixed clock of 60 frames a second.</summary>
public class ScreenEffectsTests : CameraRigTest
{
    /// <summary>
    /// The effect goes on the rig's camera before the controller exists, and the frame lets the
    /// controller start and find it. It begins disabled, so a test sees the controller switch it
    /// on.
    /// </summary>
    BlurController Blur(out BlurEffect effect)
    {
        Build();
        effect = cam.gameObject.AddComponent<BlurEffect>();
        effect.enabled = false;
        var blur = new GameObject("Blur").AddComponent<BlurController>();
        Frame();
        return blur;
    }

    /// <summary>
    /// A straight rise from 0 to 1 over the given seconds, scaled to a full strength of 0.8, which
    /// keeps expected values easy to work out: half way is 0.4.
    /// </summary>
    static BlurProfile Profile(float seconds = 0.5f)
    {
        var p = DataAsset.Create<BlurProfile>();
        p.interpolationAmount = 0.8f;
        p.iterations = 4;
        p.blurCurve = AnimationCurve.Linear(0, 0, seconds, 1);
        return p;
    }

    [Fact]
    public void A_blur_fades_in_along_its_profile_then_freezes_the_frame_with_the_rig_s_cameras_off_until_reset()
    {
        var blur = Blur(out var effect);
        Assert.Same(effect, blur.blurEffect);
        blur.ApplyBlurProfile(Profile());
        Assert.True(blur.Fading);
        Assert.True(effect.enabled);
        Assert.Equal(4, effect.iterations);
        Frame(15);
        // The default profile lasts 30 frames. After 15 the strength stands at step 16, one ahead
        // of the frames counted: 0.8 * 16 / 30 is about 0.427.
        Assert.Equal(0.8f * 16f / 30f, effect.strength, 3);
        int frames = 15;
        // The cameras may go off only once the frame is cached, or there would be nothing to
        // freeze; the cap of 100 ends the loop if the fade does not.
        while (blur.Fading && frames < 100) { Frame(); frames++; if (!effect.isCaching) Assert.True(cam.enabled); }
        Assert.InRange(frames, 31, 33);
        Assert.Equal(0.8f, effect.strength, 3);
        Assert.True(effect.isCaching);
        Assert.False(cam.enabled);

        // Cameras and cached frame are released in the same call, before any frame passes; only
        // the strength takes time to fall.
        blur.ResetBlur();
        Assert.True(cam.enabled);
        Assert.False(effect.hasCachedFrame);
        Frame(31);
        Assert.Equal(0f, effect.strength);
        Assert.False(effect.enabled);
        Assert.False(blur.Fading);
    }

    [Fact]
    public void A_reset_before_the_blur_is_in_fades_out_from_the_strength_reached_and_the_cameras_stay_on()
    {
        var blur = Blur(out var effect);
        blur.ApplyBlurProfile(Profile());
        Frame(10);
        // One frame after the reset the strength must lie within a tenth of this value. A fade out
        // begun at the full 0.8 would jump above it.
        float reached = effect.strength;
        blur.ResetBlur();
        Frame();
        Assert.InRange(effect.strength, reached * 0.9f, reached);
        Frame(40);
        Assert.True(cam.enabled);
        Assert.False(effect.enabled);
        Assert.False(effect.isCaching);
    }

    [Fact]
    public void The_game_controller_s_blur_finds_its_effect_and_the_undo_stack_has_its_look()
    {
        GameBoot.RunLoadTimeHooks();
        EngineRuntime.LoadSceneNow("Scenes/GameController.scene.json", LoadSceneMode.Additive);
        Frame(2);
        Assert.NotNull(BlurController.Instance?.blurEffect);
        Assert.False(BlurController.Instance!.blurEffect!.enabled);
        var stack = RewindStack.Instance!;
        Assert.Equal("RewindLook", stack.rewindPostEffectMaterial?.shader);
        Assert.Null(stack.deathMat);
        Assert.Single(stack.highlight);
        Assert.Single(stack.outline);
        Assert.False(stack.outline[0]!.enabled);
    }

    // the frozen frame is what the cameras drew up to the blur's own; the hand, sent away under a menu, flies on above it
    [Fact]
    public void The_game_controller_s_blur_freezes_the_level_below_the_hand_and_the_hand_s_camera_draws_on_over_it()
    {
        GameBoot.RunLoadTimeHooks();
        var level = EngineObject.Instantiate(Resources.LoadTemplate("Templates/CameraRig")!);
        EngineRuntime.LoadSceneNow("Scenes/GameController.scene.json", LoadSceneMode.Additive);
        Frame(2);
        Assert.Single(EngineObject.FindObjectsByType<BlurController>(FindObjectsInactive.Include));
        Assert.Single(EngineObject.FindObjectsByType<BlurEffect>(FindObjectsInactive.Include));
        var blur = BlurController.Instance!;
        var blurCamera = blur.blurEffect!.GetComponent<Camera>()!;
        int cards = 1 << LayerMask.NameToLayer("Cards");
        var levelCameras = level.GetComponentsInChildren<Camera>(true);
        Assert.NotEmpty(levelCameras);

        blur.ApplyBlurProfile(Resources.Load<BlurProfile>("Blur/PauseBlur")!);
        Assert.True(EngineRuntime.StepUntil(() => blur.blurEffect.isCaching, 5f, Dt));
        var drawn = RenderRegistry.Cameras.Where(c => c.isActiveAndEnabled && c.targetTexture is null).ToList();
        // Cameras are taken in the registry's order up to the blur's own, which TakeWhile leaves
        // out and Append puts back. This is the set that ends up in the frozen image, so it must
        // hold the level's cameras and none that draws cards.
        var frozen = drawn.TakeWhile(c => c != blurCamera).Append(blurCamera).ToList();
        Assert.Contains(blurCamera, drawn);
        Assert.All(levelCameras, c => Assert.Contains(c, frozen));
        Assert.All(frozen, c => Assert.Equal(0, c.cullingMask.value & cards));

        Frame(2);
        Assert.False(blur.Fading);
        Assert.All(levelCameras, c => Assert.False(c.enabled));
        var hand = RenderRegistry.Cameras.Where(c => c.isActiveAndEnabled && (c.cullingMask.value & cards) != 0).ToList();
        Assert.NotEmpty(hand);
        Assert.All(hand, c => Assert.True(c.depth > blurCamera.depth, c.name));
    }

    /// <summary>
    /// Takes the place of a graphics device: it draws nothing and keeps each call's arguments in
    /// order for the test to compare.
    /// </summary>
    sealed class Blits : IGraphicsBackend
    {
        public readonly List<(Texture source, RenderTexture destination, Material? material)> Done = new();
        public void Blit(Texture source, RenderTexture destination, Material? material) => Done.Add((source, destination, material));
    }

    [Fact]
    public void The_rewind_and_background_passes_draw_through_their_material_and_pass_the_image_through_without_one()
    {
        var gpu = new Blits();
        // The backend is static, so the finally block clears it, or later tests would draw into
        // this one.
        Graphics.Backend = gpu;
        try
        {
            var (src, dst) = (new RenderTexture(8, 8), new RenderTexture(8, 8));
            var look = new Material("RewindLook");
            IImageEffect[] passes = [new GameObject("A").AddComponent<PostEffectRender>(), new GameObject("B").AddComponent<BackgroundPostProcessingBehaviour>()];
            // Each pass runs twice, first with no material and then with one, which gives the
            // pattern null, look, null, look. Without a material the image still has to be copied,
            // or it would not reach the destination.
            foreach (var pass in passes)
            {
                pass.OnRenderImage(src, dst);
                ((FullScreenPass)pass).material = look;
                pass.OnRenderImage(src, dst);
            }
            Assert.Equal([null, look, null, look], gpu.Done.Select(b => b.material));
            Assert.All(gpu.Done, b => Assert.Same(src, b.source));
        }
        finally { Graphics.Backend = null; }
    }

    [Fact]
    public void A_reset_with_no_profile_ever_applied_ends_at_once_with_the_blur_off()
    {
        var blur = Blur(out var effect);
        effect.enabled = true;
        blur.ResetBlur();
        Assert.False(blur.Fading);
        Assert.False(effect.enabled);
    }

    [Fact]
    public void The_standalone_blur_fader_lets_the_last_call_win_and_stays_animating_to_its_end()
    {
        var go = new GameObject("Fader");
        var effect = go.AddComponent<BlurEffect>();
        var fader = go.AddComponent<FadeScreenBlur>();
        fader.blurCurve = AnimationCurve.Linear(0, 0, 1, 1);
        fader.duration = 1f;
        fader.Enable();
        Frame(30);
        fader.Disable();
        Frame(30);
        // 60 frames after Enable its own second is up, but Disable has 30 frames to go; the first
        // call's end must not clear Animating.
        Assert.True(fader.Animating);
        Assert.InRange(effect.strength, 0.4f, 0.5f);
        Frame(40);
        Assert.False(fader.Animating);
        Assert.False(effect.enabled);
        Assert.Equal(0f, effect.strength);
    }

    /// <summary>
    /// Zero cannot be divided by, so it is a case of its own that shows on draw 0 alone. Otherwise
    /// the remainder decides: 6 over 3 leaves 0 and shows, 5 over 3 leaves 2 and does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 3, false)]
    [InlineData(1, 7, true)]
    [InlineData(-1, 7, true)]
    [InlineData(3, 6, true)]
    [InlineData(3, 5, false)]
    public void Lightning_shows_on_draws_that_are_multiples_of_its_divisor_and_a_divisor_of_zero_only_on_zero(int divisor, int draw, bool shown) =>
        Assert.Equal(shown, LightningFlicker.Shows(draw, divisor));

    [Fact]
    public void Lightning_starts_hidden_and_flickers_with_no_division_by_a_zero_divisor()
    {
        var flash = Fixture.Actor<MeshRenderer>("Flash");
        var flicker = flash.gameObject.AddComponent<LightningFlicker>();
        flicker.divisor = 0;
        int on = 0;
        // The count is given a wide range: 20 to 120 lit frames out of 600 means that it does
        // flicker and yet stays mostly dark.
        for (int i = 0; i < 600; i++) { Frame(); if (flash.enabled) on++; }
        Assert.InRange(on, 20, 120);
        Assert.Empty(EngineRuntime.Faults);
    }

    [Fact]
    public void The_airlock_opening_whites_out_then_settles_the_bloom_then_clears_the_blur()
    {
        var m = new Material("ScreenLook");
        var opening = new GameObject("Opening");
        opening.SetActive(false);
        var handler = opening.AddComponent<Airlock2EffectHandler>();
        handler.bloomShader = m;
        handler.bloomDuration = 1f;
        handler.blurDuration = 0.5f;
        opening.SetActive(true);
        Assert.Equal((0f, 1f, 0f), (m.GetFloat("_Fade"), m.GetFloat("_Bloom_Out"), m.GetFloat("_Blur_amount")));
        Frame(12);
        // 0.2 seconds in, the bloom is at 100 and the blur at 2. Counted from the start, the next
        // checks fall at 2.7 seconds, with the bloom on its way down, and at 3.9, with both back
        // at rest.
        Assert.Equal((100f, 2f), (m.GetFloat("_Bloom_Out"), m.GetFloat("_Blur_amount")));
        EngineRuntime.StepSeconds(2.5f, Dt);
        Assert.InRange(m.GetFloat("_Bloom_Out"), 1f, 60f);
        EngineRuntime.StepSeconds(1.2f, Dt);
        Assert.Equal(1f, m.GetFloat("_Bloom_Out"), 0);
        Assert.Equal(0f, m.GetFloat("_Blur_amount"), 1);

        var again = new GameObject("Again").AddComponent<Airlock2EffectHandler>();
        again.bloomShader = new Material("ScreenLook");
        Frame();
        EngineObject.Destroy(again.gameObject);
        Frame();
        Assert.False(again.killHack.IsRunning);
    }

    [Fact]
    public void An_act_blur_out_starts_full_and_forced_off_half_way_finishes_five_times_faster_from_where_it_was()
    {
        var m = new Material("ScreenLook");
        var go = new GameObject("Pass");
        go.SetActive(false);
        var pass = go.AddComponent<ActEightBlurOut>();
        pass.material = m;
        pass.valueAnimation = AnimationCurve.Linear(0, 0, 1, 1);
        go.SetActive(true);
        Assert.Equal(1f, m.GetFloat("_Blur_amount"));
        pass.BeginBlurOut();
        Frame(29);
        Assert.InRange(m.GetFloat("_Blur_amount"), 0.45f, 0.55f);
        pass.ForceBlurOff();
        // At the ordinary pace 13 more frames would leave the blur near 0.3; reaching 0 shows the
        // faster finish. The pass then disables itself.
        Frame(13);
        Assert.Equal(0f, m.GetFloat("_Blur_amount"), 3);
        Assert.False(pass.enabled);
    }

    [Fact]
    public void A_persistent_shake_over_time_follows_its_curve_holds_its_last_value_and_its_undo_ends_it()
    {
        var core = Fixture.GameCore();
        Build();
        var shaker = Fixture.Actor<SetPersistantScreenshakeOverTime>("Rumble", s =>
        {
            s.screenShakeIntensityCurve = AnimationCurve.Linear(0, 0, 0.5f, 0.3f);
            s.doOnce = true;
        });
        // Opens a group on the rewind stack, so that the activation is recorded and can be undone;
        // EndGroup closes it.
        core.Rewind.AddCardToStack(null, RewindStack.NoCardSlot, ENullCardType.Power);
        shaker.Activate();
        // With doOnce set, a second activation has to change nothing, and the one undo below still
        // ends the shake.
        shaker.Activate();
        core.Rewind.EndGroup();
        // One second in, the half-second curve is long over, so 0.3 is its last value being held.
        Frame(60);
        Assert.True(rig.persistentShake);
        Assert.Equal(0.3f, rig.persistentShakeIntensity, 3);
        Assert.NotEqual(Vector3.Zero, rig.cameraTransform!.localPosition);

        RewindStack.rewindAvailable = true;
        core.Rewind.ExecuteStack();
        Frame(5);
        Assert.False(shaker.active);
        Assert.False(rig.persistentShake);
        Frame(5);
        Assert.Equal(Vector3.Zero, rig.cameraTransform.localPosition);
    }

    [Fact]
    public void The_first_dust_burst_is_the_chosen_one_and_each_shakes_the_screen_by_its_strength()
    {
        Build();
        var dust = new GameObject("Dust");
        dust.SetActive(false);
        var bursts = dust.AddComponent<AmbientDustAndScreenShakeBehaviour>();
        bursts.definitions = [new() { ScreenShakeIntensity = 0.01f }, new() { ScreenShakeIntensity = 0.02f }, new() { ScreenShakeIntensity = 0.4f }];
        bursts.initialDefinitionToPlay = 2;
        dust.SetActive(true);
        Assert.True(bursts.playedInitial);
        Assert.Equal(0.4f, rig.currentShakeIntensity, 3);
    }

    [Fact]
    public void Thunder_raises_the_lights_holds_them_and_dims_them_to_nothing()
    {
        var storm = new GameObject("Storm");
        var light = Child(storm, "Flash").AddComponent<Light>();
        light.intensity = 0f;
        var thunder = storm.AddComponent<ThunderController>();
        // Equal bounds turn the delay into a fixed second. The checks then fall at 1.25 seconds
        // while the light rises, 1.6 at full, 2.2 while it dims and 2.75 when it is out.
        thunder.thunderStartDelayMin = thunder.thunderStartDelayMax = 1f;
        thunder.maxLightingFlashIntensity = 3f;
        thunder.lightingFlashDuration = 0.2f;
        thunder.lightingFalloffDuration = 1f;
        EngineRuntime.StepSeconds(1.25f, Dt);
        Assert.InRange(light.intensity, 1f, 2f);
        EngineRuntime.StepSeconds(0.35f, Dt);
        Assert.Equal(3f, light.intensity);
        EngineRuntime.StepSeconds(0.6f, Dt);
        Assert.InRange(light.intensity, 1f, 2.2f);
        EngineRuntime.StepSeconds(0.55f, Dt);
        Assert.Equal(0f, light.intensity, 3);
    }

    [Fact]
    public void The_cut_scene_object_shake_shakes_for_five_seconds_at_the_defaults_then_snaps_back()
    {
        var target = new GameObject("Crate").transform;
        target.localPosition = new Vector3(1, 2, 3);
        // The clip starts at 0.1 and eases in over 0.5, so its weight passes one half at 0.1 +
        // 0.25 = 0.35. The shake then runs to 5.35, well after the clip itself ends at 1.1: it
        // still moves at 5.1 and is back at rest by 5.5.
        var director = TimelineFixture.Director(new ShakeObejctClip(), 0.1, 1, easeIn: 0.5, binding: target.gameObject, track: new ShakeTrack());
        director.Play();
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(new Vector3(1, 2, 3), target.localPosition);
        EngineRuntime.StepSeconds(0.2f, Dt);
        // fired once the weight passed one half, 0.35 s in: the shake lasts 1 / 0.2 seconds from there
        EngineRuntime.StepSeconds(4.6f, Dt);
        Assert.NotEqual(new Vector3(1, 2, 3), target.localPosition);
        EngineRuntime.StepSeconds(0.4f, Dt);
        Assert.Equal(new Vector3(1, 2, 3), target.localPosition);
        Assert.Equal(Quaternion.Identity, target.localRotation);
    }

    [Fact]
    public void Depth_images_are_kept_while_a_depth_component_lives_and_the_main_camera_gets_one_from_the_test_component()
    {
        Screen.SetSize(800, 450);
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        var main = camGo.AddComponent<Camera>();
        var force = new GameObject("Depth").AddComponent<ForceCameraDepthRender>();
        force.camera_ = main;
        Frame();
        Assert.Equal(DepthTextureMode.Depth, main.depthTextureMode);
        Assert.True(main.depthTexture is { isDepth: true, width: 800, height: 450 });
        Screen.SetSize(640, 360);
        // No frame is stepped between the resize and this read, so the image has to follow the
        // screen size at once.
        Assert.Equal((640, 360), (main.depthTexture!.width, main.depthTexture.height));
        EngineObject.Destroy(force.gameObject);
        Frame();
        Assert.Equal(DepthTextureMode.None, main.depthTextureMode);
        Assert.Null(main.depthTexture);

        new GameObject("Depth test").AddComponent<Depth_Buffer_Test>();
        Frame();
        Assert.Equal(DepthTextureMode.Depth, main.depthTextureMode);
        // a depth component without a camera of its own or given one logs and leaves everything alone
        new GameObject("Lonely").AddComponent<ForceCameraDepthRender>();
        Frame();
        Assert.Contains(Logged, w => w.Contains("has no camera"));
    }

    [Fact]
    public void The_probe_helper_captures_once_the_frame_after_it_starts_into_six_faces_round_its_position()
    {
        var go = new GameObject("Probe");
        go.transform.position = new Vector3(2, 1, -3);
        var probe = go.AddComponent<ReflectionProbe>();
        probe.resolution = 64;
        go.AddComponent<ReflectionProbeHelper>();
        Frame();
        // Nothing is asked for in the first frame, one capture in the second, and the three after
        // that add no more.
        Assert.Empty(ReflectionProbe.Pending);
        Frame();
        Assert.Equal([probe], ReflectionProbe.Pending);
        Frame(3);
        Assert.Single(ReflectionProbe.Pending);

        var seen = new List<(Vector3 forward, Vector3 at, int size)>();
        // Drawing is left to the callback, called once for each face with the camera already
        // aimed. That camera stays inactive, so the ordinary camera loop does not draw it as well.
        ReflectionProbe.DrawPending((c, face) =>
        {
            Assert.Same(face, c.targetTexture);
            Assert.False(c.isActiveAndEnabled);
            seen.Add((c.transform.forward, c.transform.position, face.width));
        });
        Assert.Empty(ReflectionProbe.Pending);
        // Faces come in a fixed order, plus before minus on x, y and z; a swapped pair would put
        // reflections on the wrong side.
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        Assert.Equal(6, seen.Count);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(Vector3.Distance(axes[i], seen[i].forward) < 1e-4f, $"face {i} looks along {seen[i].forward}");
            Assert.True(Vector3.Distance(new Vector3(2, 1, -3), seen[i].at) < 1e-4f);
            Assert.Equal(64, seen[i].size);
        }
        Assert.DoesNotContain(Camera.allCameras, c => c.name == "Probe camera");
        // a later request is its own capture; a destroyed probe is dropped from the queue
        int id = probe.RenderProbe();
        Assert.False(probe.IsFinishedRendering(id));
        EngineObject.Destroy(go);
        Frame();
        Assert.Empty(ReflectionProbe.Pending);
    }
}
