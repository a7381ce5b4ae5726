/// <summary>The event a delayed action raises.</summary>
public class EventAfterTimeEvent : EngineEvent
{
}
