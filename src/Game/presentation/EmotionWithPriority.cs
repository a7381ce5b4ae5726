namespace Corvella.Emotions;

/// <summary>An expression with its priority and style flags, as the arbiter saves it.</summary>
public struct EmotionWithPriority
{
    public Emotion emotion;
    public int priority;
    public bool emote;
    public bool invert;
}
