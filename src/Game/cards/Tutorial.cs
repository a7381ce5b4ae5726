namespace Ostrevane;

/// <summary>Marks a tutorial level object.</summary>
public class Tutorial : ScriptBehaviour { }
