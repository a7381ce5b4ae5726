namespace Mindpaw.Engine;

/// <summary>A method called by name on the scripts of the animated object when playback passes <see cref="time"/> (seconds into the clip).</summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Optional argument (number, text, bool or object reference); methods without a parameter are called without it.</summary>
    public object? parameter;
}
