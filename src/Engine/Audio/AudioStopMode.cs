namespace Mindpaw.Engine.Audio;

public enum AudioStopMode
{
    /// <summary>Fade out over the event's fade-out time (snapshots release over theirs).</summary>
    AllowFadeOut,
    Immediate,
}
