namespace Ostrevane;

/// <summary>Signals the end of an action, move or undo step. An undo step invokes the one it receives exactly once.</summary>
public class OnCompleteAction : EngineEvent
{
}
