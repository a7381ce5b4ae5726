/*
 * Registers a face with EmotionController at start and requests its first expression at priority
 * 0. The arbiter answers by calling SetNewEmotion, which writes to the material found in Awake, so
 * changes should go through the arbiter to keep its record in step.
 */
namespace Corvella.Emotions;

/// <summary>A face drawn from the expression atlas: writes the atlas cell and the two style flags of its material.</summary>
public class EmotionBehaviour : ScriptBehaviour
{
    [NonSerialized] public Renderer? emotionVisuals;
    [NonSerialized] public Material? emotionMaterial;
    public Emotion startEmotion;

    /// <summary>The atlas cell of an expression; none for <see cref="Emotion.Null"/>.</summary>
    public static (int x, int y)? Cell(Emotion emotion) => (int)emotion switch
    {
        >= 0 and <= 7 => ((int)emotion, 0),
        >= 8 and <= 15 => ((int)emotion - 8, 1),
        >= 16 and <= 19 => ((int)emotion - 16, 7),
        _ => null,
    };

    protected override void Awake()
    {
        emotionVisuals = GetComponent<Renderer>();
        // Without a material that has this property the field stays null, and SetNewEmotion then
        // does nothing.
        emotionMaterial = emotionVisuals.OrNull()?.materials.FirstOrDefault(m => m is not null && m.HasProperty("_X_Value"));
    }

    protected override void Start()
    {
        var arbiter = EmotionController.Instance;
        arbiter.RegisterEmotableObject(this);
        arbiter.TryChangeEmotion(this, startEmotion, 0, false, false, false);
    }

    protected override void OnDestroy()
    {
        // Searches instead of using Instance, whose getter would create a controller during
        // teardown if none existed.
        if (FindFirstObjectByType<EmotionController>() is { } arbiter) arbiter.DeRegisterEmotableObject(this);
    }

    public void SetNewEmotion(Emotion newEmotion, bool emote, bool invert, params object[] unused)
    {
        if (emotionMaterial is null) return;
        emotionMaterial.SetFloat("_Emote", emote ? 1f : 0f);
        emotionMaterial.SetFloat("_Invert", invert ? 1f : 0f);
        // The flags are already written, so Null changes the style and keeps the cell. Wink, 13,
        // maps to column 5, row 1; ArrowLeft, 16, to column 0, row 7.
        if (Cell(newEmotion) is not { } cell) return;
        emotionMaterial.SetFloat("_X_Value", cell.x);
        emotionMaterial.SetFloat("_Y_Value", cell.y);
    }
}
