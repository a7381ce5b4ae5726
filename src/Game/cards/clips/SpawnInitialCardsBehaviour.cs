namespace Ostrevane;

/// <summary>Deals the level's first hand, once, when the clip's weight first passes one half.</summary>
public sealed class SpawnInitialCardsBehaviour : PlayableBehaviour
{
    bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        CardManager.Instance?.SpawnInitialHand();
    }
}
