namespace Ostrevane;

/// <summary>Once the clip weighs in: switches the track's animator off.</summary>
public class DisableAnimatorBehaviour : PlayableBehaviour
{
    [NonSerialized] public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f || playerData is not Animator animator) return;
        eventFired = true;
        animator.enabled = false;
    }
}
