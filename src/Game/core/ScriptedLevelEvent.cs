namespace Ostrevane;

/// <summary>Event type of a level's scripted start, stop and first-turn notices.</summary>
public class ScriptedLevelEvent : EngineEvent
{
}
