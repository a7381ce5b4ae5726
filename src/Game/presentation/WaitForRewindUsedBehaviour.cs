namespace Ostrevane;

/// <summary>Waits until the player has rewound at least once in this level.</summary>
public class WaitForRewindUsedBehaviour : WaitableBehaviour
{
    public override bool waitableCondition => RewindStack.Instance is { RewindsUsedInLevel: > 0 };
}
