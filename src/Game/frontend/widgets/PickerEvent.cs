namespace Ostrevane.UI;

/// <summary>Raised with the picker's option index.</summary>
[Serializable]
public class PickerEvent : EngineEvent<int> { }
