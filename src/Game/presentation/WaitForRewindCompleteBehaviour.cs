namespace Ostrevane;

/// <summary>Waits until no rewind runs.</summary>
public class WaitForRewindCompleteBehaviour : WaitableBehaviour
{
    public override bool waitableCondition => RewindStack.Instance is not { isRewinding: true };
}
