namespace Mindpaw.Engine.Audio;

/// <summary>Per-instance properties, in samples of <see cref="AudioSystem.OutputSampleRate"/>.</summary>
public enum EventProperty
{
    /// <summary>Delay between <see cref="EventInstance.Start"/> and the sound beginning.</summary>
    ScheduleDelay,
    /// <summary>How far ahead the start is prepared; kept for callers, it does not change timing.</summary>
    ScheduleLookahead,
}
