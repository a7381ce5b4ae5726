namespace Ostrevane;

/// <summary>Made for one turn actor and one world turn; the actor invokes it when its step is done.</summary>
public class EnemyTurnEvent : EngineEvent
{
}
