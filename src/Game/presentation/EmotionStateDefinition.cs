namespace Corvella.Emotions;

/// <summary>One face's current expression and the expressions it displaced, most recent on top.</summary>
public class EmotionStateDefinition
{
    public Emotion currentEmotion = Emotion.Neutral;
    public int currentEmotionPriority = -1;
    public bool invert;
    public bool emote;
    public readonly Stack<EmotionWithPriority> previousEmotions = new();
}
