namespace Ostrevane;

/// <summary>Waits until a world turn is under way.</summary>
public class WaitForWorldTurnBehaviour : WaitableBehaviour
{
    public override bool waitableCondition => LevelManager.Instance is { LevelUpdating: true };
}
