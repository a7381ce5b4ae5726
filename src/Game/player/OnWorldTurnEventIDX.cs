namespace Corvella.GamePlay;

/// <summary>Raised with a turn counter's count.</summary>
public class OnWorldTurnEventIDX : EngineEvent<int>
{
}
