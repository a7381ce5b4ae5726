/*
 * Calls Trigger directly on reactions attached to small hand-built objects, with no pointer input.
 * Make configures a component while its object is inactive and then activates it, and a Frame
 * often follows so that first-frame work is done before the tap. The tests then advance simulated
 * time in steps of Dt and compare poses, colours, materials, sounds or log lines, using ranges
 * where the exact frame matters. A few cover components driven by overlap, by activation or by
 * direct calls instead of taps.
 */
using Mindpaw.Engine;
using Mindpaw.Engine.Audio;
using Mindpaw.Engine.Timeline;
using Ostrevane;

namespace Game.Tests;

/// <summary>The tap reactions that act on one thing: shakes, sounds, lights, pushes, counters, cycling and colour swaps.</summary>
public class TapReactionTests : GameTest
{
    /// <summary>
    /// Setup runs before activation, so code that runs on enabling sees the finished fields. It can
    /// also add sibling components through the new component's gameObject.
    /// </summary>
    static T Make<T>(string name = "Prop", Action<T>? setup = null) where T : Component
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// Setting a colour is what gives the material that property. A material made without a name in
    /// the list therefore lacks it, which the tests use to check that a reaction skips such
    /// materials.
    /// </summary>
    static Material Mat(string name, params string[] colourProperties)
    {
        var m = new Material { name = name };
        foreach (var p in colourProperties) m.SetColor(p, Color.black);
        return m;
    }

    [Fact]
    public void A_second_tap_restarts_the_shake_clock_without_making_it_stronger_and_the_prop_ends_at_its_anchor_pose()
    {
        var crate = Make<WSIShake>("Crate");
        crate.transform.localPosition = new Vector3(1f, 0f, 2f);
        crate.transform.localRotation = Quat.Euler(0f, 30f, 0f);
        var (anchor, anchorRotation) = (crate.transform.localPosition, crate.transform.localRotation);
        Frame();
        crate.Trigger();
        float farthest = 0f;
        // Samples after each frame, because the largest offset of a shake would be missed by
        // looking only at the end.
        void Watch(float seconds)
        {
            for (float t = 0f; t < seconds; t += Dt)
            {
                Frame();
                farthest = MathF.Max(farthest, Vector3.Distance(anchor, crate.transform.localPosition));
            }
        }
        Watch(3f);
        crate.Trigger();
        // The second tap refills the clock to its full value. Adding to what was left of the first
        // shake would give a larger number here.
        Assert.Equal(crate.shakeClock, crate.m_internalShakeIntensity);
        // The shake lasts about 5 s. It is still running 4.9 s after the second tap and over by
        // 5.1 s; without a restart it would have ended about 2 s into this wait.
        Watch(4.9f);
        Assert.True(crate.m_internalShakeIntensity > 0f, "the restarted clock ran out early");
        Assert.NotEqual(anchor, crate.transform.localPosition);
        Watch(0.2f);
        Assert.Equal((anchor, anchorRotation), (crate.transform.localPosition, crate.transform.localRotation));
        // The lower bound proves that the crate moved at all, and the upper bound that two taps do
        // not add their strengths.
        Assert.InRange(farthest, 0.01f, crate.shakeIntensity);
    }

    /// <summary>
    /// A raisedOn of -1 means the event must not fire. With target 5 and eight taps it fires at
    /// count 5 and stays quiet for taps 6 to 8, while targets of zero or below are not reached by
    /// counting up.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 5)]
    [InlineData(1, 3, 1)]
    [InlineData(0, 4, -1)]
    [InlineData(-2, 4, -1)]
    public void A_counter_raises_its_event_once_on_the_target_tap(int target, int taps, int raisedOn)
    {
        var counter = Make<WSIOnCounterReached>(setup: c => c.targetValue = target);
        var raised = new List<int>();
        // Records the count at the moment of the event, so the list shows both how often it fired
        // and on which tap.
        counter.onCounterReachedEvent.AddListener(() => raised.Add(counter.counter));
        for (int i = 0; i < taps; i++) counter.Trigger();
        Assert.Equal(raisedOn < 0 ? [] : [raisedOn], raised);
    }

    public enum Cycler { Textures, Materials, TimedMaterials }

    [Theory]
    [InlineData(Cycler.Textures)]
    [InlineData(Cycler.Materials)]
    [InlineData(Cycler.TimedMaterials)]
    public void A_list_of_one_shows_it_on_every_tap_and_an_empty_list_logs_once_and_does_nothing(Cycler kind)
    {
        var only = new Material { name = "Only" };
        var texture = new Texture2D(2, 2) { name = "Stripes" };
        var go = new GameObject("Console");
        var rend = go.AddComponent<MeshRenderer>();
        var start = Mat("Start", "_MainTex");
        rend.sharedMaterials = [start];
        WorldSpaceInteraction one = kind switch
        {
            Cycler.Textures => go.AddComponent<WSICycleTexture>(),
            Cycler.Materials => go.AddComponent<WSICycleMaterials>(),
            _ => go.AddComponent<WSIToggleMaterialWithTimeReset>(),
        };
        // The three components keep their lists in separate fields, so the filling has to go by
        // concrete type.
        void Fill(bool empty)
        {
            switch (one)
            {
                case WSICycleTexture t: t.m_texturesToCycle = empty ? [] : [texture]; break;
                case WSICycleMaterials m: m.m_materials = empty ? [] : [only]; break;
                case WSIToggleMaterialWithTimeReset r: r.m_materials = empty ? [] : [only]; break;
            }
        }
        Fill(false);
        Frame();
        for (int i = 0; i < 3; i++)
        {
            one.Trigger();
            // Texture cycling is read from the renderer's own material copies, while the other two
            // replace the entries of sharedMaterials. With a single entry the index must come back
            // to it on every tap.
            if (kind == Cycler.Textures) Assert.Same(texture, rend.materials[0]!.GetTexture("_MainTex"));
            else Assert.Same(only, rend.sharedMaterials[0]);
        }

        Fill(true);
        // Clears earlier log lines, so the single message counted below comes from the three taps
        // on the empty list.
        Logged.Clear();
        for (int i = 0; i < 3; i++) one.Trigger();
        Assert.Single(Logged, l => l.Contains("no ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_toggle_alternates_its_two_materials_and_returns_to_the_start_one_after_the_last_tap()
    {
        var (a, b, start) = (new Material { name = "A" }, new Material { name = "B" }, new Material { name = "Start" });
        var toggle = Make<WSIToggleMaterialWithTimeReset>("Lamp", t =>
        {
            // Slot 1 is the target; Body in slot 0 is there to show that the other slots are left
            // alone.
            t.gameObject.AddComponent<MeshRenderer>().sharedMaterials = [new Material { name = "Body" }, start];
            (t.targetMaterialIndex, t.m_materials, t.m_resetDuration) = (1, [a, b], 1f);
        });
        var rend = toggle.GetComponent<MeshRenderer>()!;
        Frame();
        var shown = new List<string>();
        // Taps fall at 0, 0.6 and 1.2 s with a reset time of 1 s. Each tap must restart the wait,
        // or the start material would return at 1 s, between the second and third taps.
        for (int i = 0; i < 3; i++)
        {
            toggle.Trigger();
            shown.Add(rend.sharedMaterials[1]!.name);
            EngineRuntime.StepSeconds(0.6f, Dt);
        }
        // The first tap shows B, the second entry, so the cycle moves on before it shows a
        // material.
        Assert.Equal(["B", "A", "B"], shown);
        Assert.Same(b, rend.sharedMaterials[1]);
        // This brings the time since the last tap from 0.6 s to 1.1 s, just past the reset.
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.Same(start, rend.sharedMaterials[1]);
        Assert.Equal("Body", rend.sharedMaterials[0]!.name);
    }

    [Fact]
    public void A_sound_reaction_skips_its_clip_while_the_source_plays_but_still_plays_the_emitter_event()
    {
        const string Beep = "event:/SFX/Player/Player_Cat_Meow";
        var heard = new List<string>();
        AudioSystem.InstanceStarted += i => heard.Add(i.Path);
        var clip = AudioClip.Create("beep", new ToneShape { duration = 0.1f });
        var sound = Make<WSIPlaySound>("Console", s =>
        {
            s.gameObject.AddComponent<AudioEventEmitter>().eventPath = Beep;
            s.gameObject.AddComponent<AudioSource>().playOnAwake = false;
            s.m_clipToPlay = clip;
        });
        Frame();
        var source = sound.GetComponent<AudioSource>()!;
        sound.Trigger();
        Assert.True(source.isPlaying);
        // Puts a longer clip on the source so that it is surely busy at the second tap. If the
        // name is still hum afterwards, the reaction did not swap in its own clip, although the
        // emitter event is heard both times.
        source.clip = AudioClip.Create("hum", new ToneShape { duration = 1f });
        source.Play();
        sound.Trigger();
        Assert.Equal("hum", source.clip!.name);
        Assert.Equal([Beep, Beep], heard);
    }

    [Fact]
    public void A_cut_scene_reaction_waits_while_any_cut_scene_plays_and_a_light_toggles_each_tap()
    {
        // With playOnAwake off, the reaction is the only thing here that starts the director, so
        // the played count measures taps alone.
        var director = Make<PlayableDirector>("Scene", d => (d.playOnAwake, d.playableAsset) = (false, DataAsset.Create<TimelineAsset>()));
        var play = Make<WSITriggerTimeline>(setup: t => t.m_director = director);
        var lamp = Make<WSILightToggle>("Lamp", l => l.gameObject.AddComponent<Light>());
        var opening = WorldTapTests.PlayOpening();
        Frame();
        int played = 0;
        director.played += _ => played++;
        play.Trigger();
        Assert.Equal(0, played);
        // The tap made during the opening is dropped, not queued: two taps give one play in total.
        opening.Stop();
        play.Trigger();
        Assert.Equal(1, played);

        var light = lamp.GetComponent<Light>()!;
        lamp.Trigger();
        Assert.False(light.enabled);
        lamp.Trigger();
        Assert.True(light.enabled);
    }

    [Fact]
    public void A_push_reaches_only_bodies_within_its_radius_of_the_reaction_wherever_the_tap_lands()
    {
        // The vent sits at the origin and reaches 2 units. Near at 1.5 is inside; Far at 3 is
        // outside even at its closest surface, 2.75.
        var push = Make<WSIAddPhysicsAtTouchPoint>("Vent", p => (p.distance, p.magnitude) = (2f, 50f));
        Rigidbody Body(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0f, 0f);
            go.AddComponent<SphereCollider>().radius = 0.25f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            return body;
        }
        var (near, far) = (Body("Near", 1.5f), Body("Far", 3f));
        // With gravity off, only the push can give a body speed, so Far can be compared with exact
        // zero.
        Physics.gravity = Vector3.Zero;
        EngineRuntime.StepSeconds(0.1f, Dt);
        push.Trigger();
        EngineRuntime.StepSeconds(0.1f, Dt);
        Assert.True(near.velocity.X > 0f, "the body in range was not pushed away");
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    // ---- colours and shader values ---------------------------------------------------------

    [Fact]
    public void A_compound_sprite_colour_shows_its_end_colours_a_frame_after_start_and_turns_round_mid_blend()
    {
        var sprite = new GameObject("Sign").AddComponent<SpriteRenderer>();
        sprite.color = Color.red;
        var row = new CompoundSpriteColorChangeData { target = sprite, startColor = Color.black, endColor = Color.white, animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f) };
        var r = Make<WSICompoundChangeSpriteColor>(setup: c => c.m_compoundSpriteData = [row]);
        // The sprite keeps its own red through the first frame and takes the row's end colour in
        // the second, so both frames are needed before a tap.
        Frame();
        Assert.Equal(Color.red, sprite.color);
        Frame();
        Assert.Equal(Color.white, sprite.color);

        r.Trigger();
        // The blend starts at white and heads for black over 1 s, so after 0.4 s about 0.6 is
        // left.
        EngineRuntime.StepSeconds(0.4f, Dt);
        float reached = sprite.color.r;
        Assert.InRange(reached, 0.55f, 0.65f);
        r.Trigger();
        Frame();
        // Turning round must continue from the colour reached. A restart from either end would
        // jump to about 0 or 1 instead of staying within 0.05.
        Assert.InRange(sprite.color.r, reached, reached + 0.05f);
        EngineRuntime.StepSeconds(0.45f, Dt);
        Assert.Equal(Color.white, sprite.color);
        Assert.True(r.currentActive);
    }

    [Fact]
    public void A_compound_shader_reaction_ignores_its_first_call_plays_floats_back_in_time_and_colours_swapped()
    {
        var rend = new GameObject("Panel").AddComponent<MeshRenderer>();
        rend.sharedMaterials = [Mat("Plain"), Mat("Lit", "_EmissionColor")];
        rend.sharedMaterials[1]!.SetFloat("_Glow", 0f);
        var rising = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        var r = Make<WSICompoundShaderValueAnim>(setup: c =>
        {
            c.shaderFloatData = [new CompoundShaderFloatValueChangeData { target = rend, property = "_Glow", animCurve = rising }];
            // This row names no property, and the checks below read _EmissionColor, so the row's
            // default must be that name.
            c.shaderColorData = [new CompoundShaderColorValueChangeData { target = rend, startColor = Color.black, endColor = Color.white, animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }];
            c.initialShaderFloatData = [new InitialCompoundShaderFloatValueData { target = rend, property = "_Missing", value = 3f }];
        });
        Frame();
        var lit = rend.materials[1]!;
        // Neither material has _Missing, so the initial value must be skipped and not create the
        // property.
        Assert.False(rend.materials[0]!.HasProperty("_Missing") || lit.HasProperty("_Missing"));

        // Neither this first Trigger nor the Lerp right after it changes a value during the next
        // half second; the Lerp after that check does.
        r.Trigger();
        r.Lerp();
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.Equal((0f, Color.black), (lit.GetFloat("_Glow"), lit.GetColor("_EmissionColor")));
        r.Lerp();
        EngineRuntime.StepSeconds(0.25f, Dt);
        // A quarter second into a curve that rises from 0 to 10 in one second gives about 2.5.
        Assert.InRange(lit.GetFloat("_Glow"), 2f, 3f);
        EngineRuntime.StepSeconds(1f, Dt);
        r.InverseLerp();
        EngineRuntime.StepSeconds(0.25f, Dt);
        // After a full run forward, a quarter second of InverseLerp leaves the float near 10 ×
        // 0.75 = 7.5 and the red channel near 0.75.
        Assert.InRange(lit.GetFloat("_Glow"), 7f, 8f);
        Assert.InRange(lit.GetColor("_EmissionColor").r, 0.7f, 0.8f);
        Assert.False(r.currentActive);
        Assert.False(rend.materials[0]!.HasProperty("_Glow"));
    }

    [Fact]
    public void A_sprite_colour_change_tapped_again_starts_over_from_the_colour_taken_at_start()
    {
        var sprite = new GameObject("Sign").AddComponent<SpriteRenderer>();
        sprite.color = Color.black;
        var r = Make<WSIChangeSpriteColor>(setup: c => (c.m_target, c.m_newColor, c.m_duration) = (sprite, Color.white, 1f));
        // The start colour is taken by the end of this frame, while the sprite is still black.
        Frame();
        r.Trigger();
        EngineRuntime.StepSeconds(1.1f, Dt);
        Assert.Equal(Color.white, sprite.color);
        r.Trigger();
        // Checked without stepping a frame: the tap itself puts the sprite back to the stored
        // black, not to the white it shows at that moment.
        Assert.Equal(Color.black, sprite.color);
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.InRange(sprite.color.r, 0.45f, 0.55f);
    }

    [Fact]
    public void A_shader_colour_swap_sets_the_new_colour_first_and_gives_each_listed_material_its_own_colour_back()
    {
        var rend = new GameObject("Console").AddComponent<MeshRenderer>();
        rend.sharedMaterials = [Mat("A", "_EmissionColor"), Mat("B", "_EmissionColor"), Mat("C", "_EmissionColor")];
        rend.sharedMaterials[1]!.SetColor("_EmissionColor", Color.red);
        rend.sharedMaterials[2]!.SetColor("_EmissionColor", Color.blue);
        // The single index 0 and the list [1, 2] are used together, so all three slots change.
        var r = Make<WSISetShaderColorProperty>(setup: c => (c.m_target, c.m_materialIndex, c.m_materialIndicies, c.m_newColor) = (rend, 0, [1, 2], Color.green));
        Frame();
        Color[] Now() => rend.materials.Select(m => m!.GetColor("_EmissionColor")).ToArray();
        r.Trigger();
        Assert.Equal([Color.green, Color.green, Color.green], Now());
        r.Trigger();
        // The original colours differ, so this fails if one remembered colour is written back to
        // every slot.
        Assert.Equal([Color.black, Color.red, Color.blue], Now());
    }

    [Fact]
    public void A_single_shader_animation_plays_its_curve_once_per_tap_into_its_material()
    {
        var rend = new GameObject("Lamp").AddComponent<MeshRenderer>();
        rend.sharedMaterials = [Mat("Glass")];
        // The curve itself sets the length: it reaches 4 after 0.5 s, so the check at 0.25 s
        // expects about 2. Glass starts without _Glow, and this reaction writes the value all the
        // same.
        var r = Make<WSIShaderValueAnim>(setup: c => (c.m_target, c.m_property, c.animCurve) = (rend, "_Glow", AnimationCurve.Linear(0f, 0f, 0.5f, 4f)));
        Frame();
        r.Trigger();
        EngineRuntime.StepSeconds(0.25f, Dt);
        Assert.InRange(rend.materials[0]!.GetFloat("_Glow"), 1.8f, 2.3f);
        EngineRuntime.StepSeconds(0.5f, Dt);
        // At 0.75 s the curve has ended, and the material must hold its last value exactly.
        Assert.Equal(4f, rend.materials[0]!.GetFloat("_Glow"));
    }

    [Fact]
    public void The_highlight_sphere_lights_the_shared_materials_its_volume_touched_with_its_own_position_opacity_and_size()
    {
        var glass = new Material { name = "Glass" };
        // Glass carries the opacity property and its wall has a collider; Trim below has neither,
        // and the sphere must leave it out.
        glass.SetFloat(ClickHighlightSpheremask.AlphaProperty, 0f);
        var plain = new Material { name = "Plain" };
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(2f, 0f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        wall.AddComponent<MeshRenderer>().sharedMaterials = [glass];
        var trim = new GameObject("Trim");
        trim.transform.SetParent(wall.transform, false);
        trim.AddComponent<MeshRenderer>().sharedMaterials = [plain];

        var sphere = Make<ClickHighlightSpheremask>("Sphere", m =>
        {
            // The wall's box spans x from 1 to 3, so a centre at 1.5 already lies inside it.
            m.transform.position = new Vector3(1.5f, 0.5f, -0.25f);
            var c = m.gameObject.AddComponent<SphereCollider>();
            c.isTrigger = true;
            m.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            var fade = m.gameObject.AddComponent<AnimateShaderPropertyOnEnable>();
            (fade.m_startColor, fade.m_endColor, fade.m_animationCurve) = (new Color(1, 1, 1, 0), Color.white, AnimationCurve.Linear(0f, 0f, 1f, 1f));
            (m.invertX, m.offset, m.m_animationCurve) = (true, new Vector3(0f, 1f, 0f), AnimationCurve.Linear(0f, 0f, 1f, 2f));
        });
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.Single(sphere.renderers);
        // The x is negated by invertX, the offset lifts y from 0.5 to 1.5, and z passes unchanged.
        // Reading glass itself shows that the shared material was written, not a copy.
        Assert.Equal((-1.5f, 1.5f, -0.25f), (glass.GetFloat("_Player_Pos_X"), glass.GetFloat("_Player_Pos_Y"), glass.GetFloat("_Player_Pos_Z")));
        // At half a second the fade curve gives about 0.5, and the size curve, which rises to 2,
        // gives about 1.
        Assert.InRange(glass.GetFloat(ClickHighlightSpheremask.AlphaProperty), 0.4f, 0.6f);
        Assert.InRange(glass.GetFloat("_Alpha_Size"), 0.9f, 1.1f);
        Assert.False(plain.HasProperty("_Alpha_Size"));

        var fadeIn = sphere.GetComponent<AnimateShaderPropertyOnEnable>()!;
        fadeIn.m_time = 0.005f;
        // The linear curve would give 0.005 at this time, so the exact zero shows that a tiny
        // opacity is cut off.
        Assert.Equal(0f, fadeIn.CurrentAlpha);
    }

    [Fact]
    public void Shader_colours_follow_the_object_being_switched_on_and_off()
    {
        var go = new GameObject("Sign");
        go.SetActive(false);
        var lit = new Material { name = "Lit" };
        lit.SetColor("_EmissionColor", Color.black);
        go.AddComponent<MeshRenderer>().sharedMaterials = [lit];
        var state = go.AddComponent<SetShaderValuesOnGameObjectState>();
        state.colorValuesOnEnable = [new() { keyName = "_EmissionColor", value = Color.green }, new() { keyName = "_Missing", value = Color.red }];
        state.colorValuesOnDisable = [new() { keyName = "_EmissionColor", value = Color.blue }];
        go.SetActive(true);
        // Fetched after activation, this is the renderer's own copy. The colours go there, and the
        // last check shows that the shared material stays black.
        var own = go.GetComponent<MeshRenderer>()!.materials[0]!;
        Assert.Equal(Color.green, own.GetColor("_EmissionColor"));
        Assert.False(own.HasProperty("_Missing"));
        go.SetActive(false);
        Assert.Equal(Color.blue, own.GetColor("_EmissionColor"));
        Assert.Equal(Color.black, lit.GetColor("_EmissionColor"));
    }

    [Theory]
    [InlineData("abc123", "https://www.youtube.com/watch?v=abc123")]
    [InlineData("", null)]
    public void A_video_link_opens_its_watch_page(string id, string? opened)
    {
        // The list is static and can hold entries from other tests, so it is emptied before the
        // whole of it is compared.
        Application.OpenedUrls.Clear();
        Make<WSIYouTube>(setup: y => y.videoID = id).Trigger();
        Assert.Equal(opened is null ? [] : [opened], Application.OpenedUrls);
    }
}
