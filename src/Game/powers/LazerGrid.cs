namespace Corvella.GamePlay.Lazers;

/// <summary>The laser grid as a turn actor. Until its own step exists its turn ends at once.</summary>
public class LazerGrid : Enemy
{
    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        base.ExecuteTurn(onEndTurn);
        onEndTurn.Invoke();
    }
}
