/*
 * Checks how the shared EmotionController decides which expression a face shows when several
 * requests compete. Each change carries a priority, and a face's state keeps a stack of displaced
 * expressions that leaving a volume goes back to. Results are read from the face's material, where
 * _X_Value and _Y_Value pick the atlas cell and _Emote and _Invert hold style flags. Each test
 * builds its face through Face, which runs a frame so that the start expression is in place.
 */
using Corvella.Emotions;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

public class EmotionTests : GameTest
{
    /// <summary>
    /// Built while inactive so that the renderer's material and the start expression are set before
    /// the face wakes. It returns the material held by the face, because that is the one the
    /// expressions are drawn on.
    /// </summary>
    static (EmotionBehaviour face, Material material) Face(Emotion start = Emotion.Happy)
    {
        var go = new GameObject("Face");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        var material = new Material("Face");
        foreach (var p in new[] { "_X_Value", "_Y_Value", "_Emote", "_Invert" }) material.SetFloat(p, 0f);
        renderer.materials = [material];
        var face = go.AddComponent<EmotionBehaviour>();
        face.startEmotion = start;
        go.SetActive(true);
        Frame();
        return (face, face.emotionMaterial!);
    }

    static (float x, float y) CellOf(Material m) => (m.GetFloat("_X_Value"), m.GetFloat("_Y_Value"));

    /// <summary>
    /// Only a higher priority saves what it displaces. Asking with 3 over 2 shows Scared at cell
    /// (7, 1) and saves one entry; an equal 2 shows it and saves none; 1 is refused and Sad stays
    /// at (2, 0).
    /// </summary>
    [Theory]
    [InlineData(2, 2, true, 0)]
    [InlineData(2, 1, false, 0)]
    [InlineData(2, 3, true, 1)]
    public void Higher_priority_saves_and_replaces_equal_replaces_lower_is_refused(int current, int asked, bool shown, int saved)
    {
        var (face, material) = Face();
        var arbiter = EmotionController.Instance;
        arbiter.TryChangeEmotion(face, Emotion.Sad, current, false, false, false);
        // The stack may already hold entries from the start expression and Sad, so only the growth
        // is compared.
        int before = arbiter.emotionStatesForObjects[face].previousEmotions.Count;
        arbiter.TryChangeEmotion(face, Emotion.Scared, asked, true, false, false);
        Assert.Equal(shown ? (7f, 1f) : (2f, 0f), CellOf(material));
        Assert.Equal(shown ? 1f : 0f, material.GetFloat("_Emote"));
        Assert.Equal(saved, arbiter.emotionStatesForObjects[face].previousEmotions.Count - before);
    }

    [Theory]
    [InlineData(Emotion.Neutral, 0f, 0f)]
    [InlineData(Emotion.Filled, 7f, 0f)]
    [InlineData(Emotion.OpenHappy, 0f, 1f)]
    [InlineData(Emotion.Scared, 7f, 1f)]
    [InlineData(Emotion.ArrowLeft, 0f, 7f)]
    [InlineData(Emotion.ArrowUp, 3f, 7f)]
    public void Each_expression_draws_its_atlas_cell(Emotion emotion, float x, float y)
    {
        var (face, material) = Face();
        face.SetNewEmotion(emotion, false, true);
        Assert.Equal((x, y), CellOf(material));
        Assert.Equal(1f, material.GetFloat("_Invert"));
    }

    static EmoteController Volume(int priority, Emotion onEnter)
    {
        var v = new GameObject("Volume").AddComponent<EmoteController>();
        v.priority = priority;
        v.targetOnEnter = onEnter;
        // The volume names no exit expression, so leaving it has to fall back on the saved ones.
        v.targetOnExit = Emotion.Null;
        return v;
    }

    // an equal priority replaces the start expression without saving it: leaving goes back to what the start
    // displaced, the first Neutral
    [Theory]
    [InlineData(5, 1f, 0f)]
    [InlineData(0, 0f, 0f)]
    public void Leaving_a_volume_brings_back_what_its_entry_saved(int priority, float x, float y)
    {
        var (face, material) = Face(Emotion.Happy);
        var arbiter = EmotionController.Instance;
        var volume = Volume(priority, Emotion.Cross);
        arbiter.TryChangeEmotion(face, volume.targetOnEnter, volume.priority, false, false, false);
        Assert.Equal((3f, 1f), CellOf(material));
        arbiter.TryResetPriority(face, volume);
        Assert.Equal((x, y), CellOf(material));
    }

    /// <summary>
    /// The low volume's request is refused and Cross stays at (3, 1), yet leaving that volume still
    /// takes the saved Happy off the stack, although the high one was never left.
    /// </summary>
    [Fact]
    public void Leaving_a_refused_lower_volume_still_restores_what_lies_below_it()
    {
        var (face, material) = Face(Emotion.Happy);
        var arbiter = EmotionController.Instance;
        var high = Volume(5, Emotion.Cross);
        var low = Volume(3, Emotion.Wink);
        arbiter.TryChangeEmotion(face, high.targetOnEnter, high.priority, false, false, false);
        arbiter.TryChangeEmotion(face, low.targetOnEnter, low.priority, false, false, false);
        Assert.Equal((3f, 1f), CellOf(material));
        arbiter.TryResetPriority(face, low);
        Assert.Equal((1f, 0f), CellOf(material));
    }

    [Fact]
    public void A_scene_load_forgets_every_face_so_the_next_change_starts_from_nothing()
    {
        var (face, material) = Face(Emotion.Happy);
        var arbiter = EmotionController.Instance;
        arbiter.TryChangeEmotion(face, Emotion.Cross, 9, false, false, false);
        EngineRuntime.LoadSceneNow("Scenes/Sample.scene.json", LoadSceneMode.Additive);
        Assert.Empty(arbiter.emotionStatesForObjects);
        // Priority 0 would lose to the earlier 9 if the face's state had outlived the load.
        arbiter.TryChangeEmotion(face, Emotion.Sad, 0, false, false, false);
        Assert.Equal((2f, 0f), CellOf(material));
    }

    [Fact]
    public void The_exit_style_changes_the_flags_and_keeps_the_cell()
    {
        var (face, material) = Face(Emotion.Sad);
        // The first flag lands in _Emote, while the Sad cell stays as drawn.
        EmotionController.Instance.SetExitInvert(face, true, false);
        Assert.Equal((2f, 0f), CellOf(material));
        Assert.Equal(1f, material.GetFloat("_Emote"));
    }
}
