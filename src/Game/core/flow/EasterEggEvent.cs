namespace Ostrevane;

/// <summary>Raised when a level has been left alone for long.</summary>
[Serializable]
public class EasterEggEvent : EngineEvent { }
