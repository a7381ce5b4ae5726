namespace Ostrevane;

/// <summary>Cut-scene behaviour that empties the undo stack once, in the first frame its weight exceeds one half.</summary>
public sealed class SetRewindStateBehaviour : PlayableBehaviour
{
    public bool eventFired;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (eventFired || info.weight <= 0.5f) return;
        eventFired = true;
        RewindStack.Instance?.ClearStack();
    }
}
