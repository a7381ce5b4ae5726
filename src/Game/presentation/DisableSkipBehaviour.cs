namespace Ostrevane;

/// <summary>While the clip weighs in: holds the skip prompt's lock at <see cref="isLocked"/> every frame.</summary>
public class DisableSkipBehaviour : PlayableBehaviour
{
    public bool isLocked;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (info.weight > 0.5f && SkipUI.Instance is { } skip) skip.IsLocked = isLocked;
    }
}
