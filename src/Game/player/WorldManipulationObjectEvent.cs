/// <summary>Raised when a world piece is placed: snapped to whole units or locked at its end.</summary>
public class WorldManipulationObjectEvent : EngineEvent
{
}
