namespace Ostrevane;

/// <summary>Event type of the rewind-started and rewind-finished notices.</summary>
public class RewindEvent : EngineEvent
{
}
