namespace Ostrevane;

/// <summary>Cut-scene behaviour that flashes the rewind button (every frame its weight exceeds one half).</summary>
public sealed class FlashRewindBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (info.weight > 0.5f) RewindStack.Instance?.HighlightRewind();
    }
}
