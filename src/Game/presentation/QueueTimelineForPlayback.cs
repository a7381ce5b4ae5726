namespace Corvella.Timeline;

/// <summary>The conditional cut-scene queue; here only whether it is empty.</summary>
public class QueueTimelineForPlayback : ScriptBehaviour
{
    /// <summary>True when no queued cut-scene waits for playback.</summary>
    public static bool TimelineQueueEmpty { get; internal set; } = true;

    static QueueTimelineForPlayback() => EngineSystems.OnReset(nameof(QueueTimelineForPlayback), () => TimelineQueueEmpty = true);
}
