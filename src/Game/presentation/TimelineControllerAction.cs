namespace Ostrevane;

/// <summary>The parameterless event a skip raises once every cut-scene has ended.</summary>
public sealed class TimelineControllerAction : EngineEvent { }
