namespace Ostrevane.UI;

/// <summary>Marks a tab's page.</summary>
public class UITabPage : ScriptBehaviour { }
