/*
 * Exercises small components that animate sprites, text, materials and layouts by themselves once
 * enabled. Tests mostly build their subject with Make, which fills in neighbours and fields before
 * activation, then advance simulated time and read the value written. Sampling times are chosen
 * from the configured durations, with a margin of a few frames around each deadline. Several tests
 * also check that a component disables itself when done and behaves properly when enabled again.
 */
using Corvella.CardSystem;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Ostrevane;

namespace Game.Tests;

/// <summary>The small self-running animators: pops, fades, shader curves, flip-books, typewriters, parallax and tiling.</summary>
public class VisualAnimatorTests : GameTest
{
    /// <summary>
    /// The order matters: before adds the components that T needs, setup then fills in T's fields,
    /// and activation comes last so that T wakes with everything in place. Adding T to an active
    /// object would wake it with default fields.
    /// </summary>
    static T Make<T>(string name, Action<GameObject>? before = null, Action<T>? setup = null) where T : Component
    {
        var go = new GameObject(name);
        go.SetActive(false);
        before?.Invoke(go);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    [Fact]
    public void A_looping_pop_never_stops_and_returning_to_scale_ends_it_half_a_second_later_at_its_enabled_scale()
    {
        var pop = Make<ScaleObjectOnEnable>("Hint", go => go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f), s =>
        {
            s.m_scaleCurve = AnimationCurve.Linear(0f, 0f, 0.3f, 2f);
            s.infinate = true;
        });
        // Many times the 0.3 s curve, so a pop that did not loop would have disabled itself by
        // now.
        EngineRuntime.StepSeconds(2f, Dt);
        Assert.True(pop.enabled);
        // The return takes half a second: still enabled after 0.45 s, disabled by 0.55 s. The
        // scale must end at the 0.5 it had when enabled, not at a value from the curve.
        pop.ReturnScaleToDisable();
        EngineRuntime.StepSeconds(0.45f, Dt);
        Assert.True(pop.enabled);
        EngineRuntime.StepSeconds(0.1f, Dt);
        Assert.False(pop.enabled);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), pop.transform.localScale);
    }

    [Fact]
    public void A_float_animator_enabled_reversed_plays_from_its_last_key_back_and_forwards_the_next_time()
    {
        var glow = Make<AnimateShaderPropertyFloatOnEnable>("Panel", go =>
        {
            var m = new Material { name = "Glow" };
            m.SetFloat("_Alpha", 0f);
            go.AddComponent<MeshRenderer>().sharedMaterials = [m];
        }, a => a.m_animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var mat = glow.GetComponent<MeshRenderer>()!.materials[0]!;
        // Past the one-second curve, so the animator has written the last key's value and disabled
        // itself.
        EngineRuntime.StepSeconds(1.1f, Dt);
        Assert.Equal((false, 1f), (glow.enabled, mat.GetFloat("_Alpha")));

        glow.EnableReversed();
        EngineRuntime.StepSeconds(0.25f, Dt);
        // A quarter of the way back from 1 to 0 gives about 0.75.
        Assert.InRange(mat.GetFloat("_Alpha"), 0.7f, 0.8f);
        EngineRuntime.StepSeconds(0.85f, Dt);
        // The reversed flag is cleared on finishing. Enabling the component directly afterwards
        // must therefore play forwards, giving about 0.25 after a quarter of a second.
        Assert.Equal((false, false, 0f), (glow.enabled, glow.reversed, mat.GetFloat("_Alpha")));

        glow.enabled = true;
        EngineRuntime.StepSeconds(0.25f, Dt);
        Assert.InRange(mat.GetFloat("_Alpha"), 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(0.99f)]
    [InlineData(0.98f)] // the other parity of frames against the fade's length
    public void Hiding_a_sprite_while_it_fades_in_ends_hidden(float fade)
    {
        var sprite = Make<SpriteRendererEnabled>("Hint", go => go.AddComponent<SpriteRenderer>(), s => s.fadeDuration = fade);
        var rend = sprite.GetComponent<SpriteRenderer>()!;
        EngineRuntime.StepSeconds(0.5f, Dt);
        Assert.InRange(rend.color.a, 0.4f, 0.6f);
        // Called about halfway through the fade-in, when alpha is near 0.5. The fade-out has to
        // win over the unfinished fade-in; the 1.5 s that follow outlast either fade, so a
        // leftover fade-in would show as a nonzero alpha.
        sprite.Hide();
        EngineRuntime.StepSeconds(1.5f, Dt);
        Assert.Equal(0f, rend.color.a);
    }

    [Fact]
    public void A_flip_book_at_25_frames_shows_a_new_frame_on_the_first_frame_at_or_after_each_swap()
    {
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture2D(1, 1), new Rect(0, 0, 1, 1), Vector2.Zero) { name = $"F{i}" }).ToArray();
        var book = Make<FlipBook>("Book", go => go.AddComponent<SpriteRenderer>(), b => b.flipBook = sprites);
        var rend = book.GetComponent<SpriteRenderer>()!;
        var shown = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // Steps of 0.01 s make four steps per frame at 25 frames a second. The renderer has no
            // sprite until the first swap, which is recorded as a dash.
            EngineRuntime.Step(0.01f);
            shown.Add(rend.sprite?.name ?? "-");
        }
        // swaps once 0.04 s have gathered: on the 4th and 8th steps, frame 1 first
        Assert.Equal(["-", "-", "-", "F1", "F1", "F1", "F1", "F2", "F2", "F2"], shown);

        book.Play(true);
        // Play(true) shows frame 0 at once; no engine step runs between the call and this check.
        Assert.Equal("F0", rend.sprite!.name);
        book.flipBook = [];
        // Ten steps with an empty book: the component must turn itself off and log its complaint
        // once, not on every step.
        EngineRuntime.StepSeconds(0.1f, 0.01f);
        Assert.False(book.enabled);
        Assert.Single(Logged, l => l.Contains("Flipbook doesnt have any valid sprites!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_typewriter_reveals_ten_characters_in_half_a_second_and_a_skip_completes_it_on_the_next_frame()
    {
        // Ten characters at 0.05 s each take 0.5 s. At 0.25 s about five should be visible, and
        // the wide range allows for frame rounding.
        var writer = Make<Typewriter>("Line", go => go.AddComponent<Text>().text = "Hello cat!", t => t.m_speed = 0.05f);
        var text = writer.GetComponent<Text>()!;
        int completed = 0;
        writer.onComplete.AddListener(() => completed++);
        EngineRuntime.StepSeconds(0.25f, Dt);
        Assert.InRange(text.text.Length, 2, 8);
        // The revealed text is the expected prefix here, so a wrong or reordered character fails
        // as well as a wrong length.
        Assert.StartsWith(text.text, "Hello cat!");
        EngineRuntime.StepSeconds(0.3f, Dt);
        Assert.Equal(("Hello cat!", 1), (text.text, completed));
        EngineRuntime.StepSeconds(1f, Dt);
        // Another second passes to show that completion is reported once and not again on later
        // frames.
        Assert.Equal(1, completed);

        writer.enabled = false;
        // The new line is set while the writer is disabled, so enabling it starts the reveal from
        // this text. Two frames reveal little of it, and the skip takes effect on the following
        // frame, raising the total completions to 2.
        writer.Init("A much longer line to reveal");
        writer.enabled = true;
        Frame(2);
        writer.Skip();
        Frame();
        Assert.Equal(("A much longer line to reveal", 2), (text.text, completed));
    }

    [Theory]
    [InlineData(1920, 1080, 16, 9)]
    [InlineData(2400, 1080, 20, 9)]
    [InlineData(1280, 720, 16, 9)]
    [InlineData(1000, 999, 0, 0)]   // divisor 1
    [InlineData(1080, 540, 0, 0)]   // a quotient below 2
    [InlineData(0, 1080, 0, 0)]     // no splash size yet
    [InlineData(1920, 0, 0, 0)]
    public async Task The_background_pattern_tiles_by_the_aspect_ratio_in_lowest_terms(int width, int height, int x, int y)
    {
        // Runs on a worker thread with a five second limit, so that a divisor search that does not
        // end fails the test and does not hang the run.
        var task = Task.Run(() => BackgroundScaler.AspectInLowestTerms(width, height));
        Assert.Same(task, await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(5))));
        // An x of 0 in the data stands for no result. For 2400 by 1080 the greatest common divisor
        // is 120, giving 20 by 9. For 1080 by 540 it is 540, giving 2 by 1, and the 1 is too small
        // to tile by.
        Assert.Equal(x == 0 ? null : new Vector2(x, y), await task);
    }

    [Fact]
    public void The_background_scaler_tiles_its_image_material_and_keeps_the_pattern_without_a_splash_size()
    {
        // A width of 0 yields no aspect ratio, so the pattern texture keeps its scale of one,
        // while the main texture still gets the 16 by 9 tiling.
        SplashScreenController.WIDTH = 0;
        SplashScreenController.HEIGHT = 1080;
        Fixture.Actor<CV.OrientationController>("Orientation").currentOrientation = CV.SimpleOrientation.Landscape;
        var mat = new Material { name = "Background" };
        var scaler = Make<BackgroundScaler>("Background", go => go.AddComponent<Image>().material = mat);
        Frame();
        Assert.Equal((new Vector2(16f, 9f), Vector2.One), (mat.mainTextureScale, mat.GetTextureScale(BackgroundScaler.PatternProperty)));
        // The scaler must work on the image's own material, since the scales above are read from
        // it.
        Assert.Same(mat, scaler.backGroundMat);
    }

    [Fact]
    public void With_the_pointer_at_the_screen_centre_each_parallax_layer_rests_at_its_start_plus_its_offset()
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var root = new GameObject("Layers");
        root.SetActive(false);
        var layers = new[] { "Back", "Front" }.Select(n =>
        {
            var l = new GameObject(n);
            l.transform.SetParent(root.transform, false);
            l.AddComponent<Image>();
            return l.transform;
        }).ToArray();
        layers[1].GetComponent<RectTransform>()!.anchoredPosition = new Vector2(5f, 5f);
        var fx = root.AddComponent<UIParallaxEffect>();
        // The front layer starts at (5, 5). Its offset of (1, -1) counts tenfold, so it rests at 5
        // + 10 = 15 and 5 - 10 = -5. The back layer has no offset and stays at zero.
        fx.offsets = [new Vector2(0f, 0f), new Vector2(1f, -1f)];
        root.SetActive(true);
        var input = new ScriptedInputSource();
        Input.source = input;
        // The pointer is placed at the middle of the camera's view, where it adds no shift of its
        // own. The second that follows gives the layers time to settle.
        var centre = cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 0f));
        input.MouseMove(centre.X, centre.Y);
        EngineRuntime.StepSeconds(1f, Dt);
        Assert.Equal(0f, Vector3.Distance(Vector3.Zero, layers[0].localPosition), 3);
        Assert.Equal(0f, Vector3.Distance(new Vector3(15f, -5f, 0f), layers[1].localPosition), 3);
    }

    [Fact]
    public void The_card_error_hint_shows_at_its_count_and_stays()
    {
        var hand = Fixture.Actor<CardManager>("Hand");
        var go = new GameObject("Hint");
        go.SetActive(false);
        var pop = go.AddComponent<ScaleObjectOnEnable>();
        var fade = go.AddComponent<AnimateSpriteRendererColorOnEnable>();
        (pop.enabled, fade.enabled) = (false, false);
        pop.infinate = true;
        var hint = go.AddComponent<ToggleWSIHandInteractionHelper>();
        (hint.errorCountToHighlight, hint.scaleObjectOnEnable, hint.animateImgColorOnEnable) = (3, pop, fade);
        go.SetActive(true);
        // Two errors stay below the threshold of 3 and the third reaches it. A fourth is still
        // counted, to 4, and must not switch the pop off again.
        hand.onCardError.Invoke();
        hand.onCardError.Invoke();
        Assert.False(pop.enabled);
        hand.onCardError.Invoke();
        Assert.True(pop.enabled && fade.enabled);
        hand.onCardError.Invoke();
        Assert.True(pop.enabled);
        Assert.Equal(4, hint.currentCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_vertex_blue_is_one_value_for_the_whole_mesh_unless_the_channel_is_kept(bool keep)
    {
        // Blue differs between the vertices (0, 0, 0.3), so a kept channel can be told from one
        // overwritten with a single value.
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], colors = [Color.red, Color.green, new Color(0f, 0f, 0.3f, 1f)] };
        var walker = new GameObject("Walker");
        walker.SetActive(false);
        walker.AddComponent<MeshRenderer>().mesh = mesh;
        var sw = walker.AddComponent<SplineWalker>();
        (sw.minDuration, sw.maxDuration) = (2f, 4f);
        walker.AddComponent<RandomVertexColorOnStart>().persistBlueChannel = keep;
        walker.SetActive(true);
        Frame();
        var blues = mesh.colors.Select(c => c.b).ToArray();
        if (keep) Assert.Equal([0f, 0f, 0.3f], blues);
        else
        {
            Assert.Single(blues.Distinct());
            // The shared blue value also sets the walker's pace between its minimum of 2 and
            // maximum of 4: a blue of 0.5 would give 2 + 2 * 0.5 = 3 seconds.
            Assert.Equal(2f + 2f * blues[0], sw.duration, 3);
        }
        // Red and green must survive in both cases.
        Assert.Equal((1f, 1f), (mesh.colors[0].r, mesh.colors[1].g));
    }

    [Fact]
    public void Shader_values_set_at_wake_and_the_tracked_position_go_into_shared_materials()
    {
        var shared = new Material { name = "Shared" };
        shared.SetFloat("_Glow", 0f);
        var other = new Material { name = "Other" };
        // The second material lacks the property and must not gain it. The value is checked
        // without stepping a frame, so it has to be written during activation.
        Make<SetShaderValueOnStart>("Panel", go => go.AddComponent<MeshRenderer>().sharedMaterials = [shared, other], c => (c.m_shaderProperty, c.shaderValue) = ("_Glow", 0.7f));
        Assert.Equal(0.7f, shared.GetFloat("_Glow"));
        Assert.False(other.HasProperty("_Glow"));

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(1f, 2f, 3f);
        Make<Track_Materials_For_Balls_1>("Tracker", setup: t => (t.PlayerPoz, t.PostionShader) = (ball, shared));
        Frame();
        // The position fills x, y and z, and w is 0.
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), shared.GetVector(Track_Materials_For_Balls_1.PositionProperty));
    }
}
