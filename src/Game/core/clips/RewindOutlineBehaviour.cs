namespace Ostrevane;

/// <summary>Cut-scene behaviour that switches the rewind button's outlines off (every frame its weight exceeds one half).</summary>
public sealed class RewindOutlineBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (info.weight > 0.5f) RewindStack.Instance?.DisableOutline();
    }
}
