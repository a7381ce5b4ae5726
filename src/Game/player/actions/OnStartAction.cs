namespace Ostrevane;

/// <summary>Parameterless event type of an action's start; authored, not raised by the game.</summary>
public class OnStartAction : EngineEvent
{
}
