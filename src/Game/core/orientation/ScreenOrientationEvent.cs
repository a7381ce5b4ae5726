namespace CV;

/// <summary>Carries the orientation just decided.</summary>
[Serializable]
public sealed class ScreenOrientationEvent : EngineEvent<SimpleOrientation> { }
