namespace Ostrevane;

/// <summary>Parameterless event of the level exit.</summary>
public class LevelGoalEvent : EngineEvent
{
}
