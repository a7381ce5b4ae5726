namespace Ostrevane;

/// <summary>Event type of the world-turn start.</summary>
public class WorldTurnEvent : EngineEvent
{
}
