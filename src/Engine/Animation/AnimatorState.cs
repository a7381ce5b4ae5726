namespace Mindpaw.Engine;

/// <summary>One state of a layer: a clip (or a plain duration), looping or not, at a speed, and its transitions.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public string tag = "";
    /// <summary>The pose it plays; a state without a clip only keeps time.</summary>
    public AnimationClip? clip;
    /// <summary>Seconds, for a state without a clip (0: 1 second).</summary>
    public float duration;
    /// <summary>Unset: the clip's own looping.</summary>
    public bool? loop;
    public float speed = 1f;
    public List<AnimatorStateTransition> transitions = new();

    /// <summary>Length in seconds at speed 1.</summary>
    public float length => clip is { length: > 0f } c ? c.length : duration > 0f ? duration : 1f;
    public bool isLooping => loop ?? clip?.isLooping ?? false;
}
