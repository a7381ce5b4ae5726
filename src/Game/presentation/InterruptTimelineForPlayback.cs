namespace Ostrevane;

/// <summary>Ends whatever cut-scene plays and starts another a quarter of a second later; optionally only once until re-armed.</summary>
public class InterruptTimelineForPlayback : ScriptBehaviour
{
    public bool TriggerOnce;
    [NonSerialized] public bool triggered;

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
        yield return Wait.Seconds(0.25f);
        if (director.Alive()) director.Play();
    }

    public void ResetTriggered() => triggered = false;
}
