namespace Ostrevane;

/// <summary>Ends whatever cut-scene plays and starts another a quarter of a second later; optionally only once until re-armed.</summary>
public class InterruptTimelineForPlayback : ScriptBehaviour
{
    public bool TriggerOnce;
    [NonSerialized] public bool triggered;
    static int _pending;

    static InterruptTimelineForPlayback() => EngineSystems.OnReset(nameof(InterruptTimelineForPlayback), () => _pending = 0);

    /// <summary>True while an interrupt has ended the cut-scenes and not yet started its own; queued ones wait for it.</summary>
    public static bool Pending => _pending > 0;

    public void InterruptToNewPlayableDirector(PlayableDirector director)
    {
        if (TriggerOnce)
        {
            if (triggered) return;
            triggered = true;
        }
        Routines.Run(Interrupt(director));
    }

    IEnumerator Interrupt(PlayableDirector director)
    {
        // without a supervisor there is nothing to end: the director just plays after the pause
        TimelineController.Instance?.StopTimeline();
        _pending++;
        try
        {
            yield return Wait.Seconds(0.25f);
            if (director.Alive()) director.Play();
            // one more frame, so the supervisor has seen the new cut-scene before the queue looks again
            yield return null;
        }
        finally
        {
            _pending--;
        }
    }

    public void ResetTriggered() => triggered = false;
}
