namespace Ostrevane;

/// <summary>Event type of the turn-ended and world-turn-ended notices.</summary>
public class OnTurnEnded : EngineEvent
{
}
