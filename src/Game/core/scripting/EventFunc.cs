namespace Ostrevane;

/// <summary>The events a timed component raises.</summary>
public class EventFunc : EngineEvent
{
}
