namespace Ostrevane;

/// <summary>Raised with the carousel's option index.</summary>
[Serializable]
public class CaroselValueChangedEvent : EngineEvent<int> { }
