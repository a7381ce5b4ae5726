namespace Ostrevane;

/// <summary>Once the clip weighs in: sets the trigger <see cref="animString"/> on the track's animator.</summary>
public class TriggerAnimBehaviour : PlayableBehaviour
{
    public string animString = "";
    [NonSerialized] public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f || playerData is not Animator animator) return;
        eventFired = true;
        animator.SetTrigger(animString);
    }
}
