namespace Ostrevane;

/// <summary>A marker of the boot scene; it does nothing.</summary>
public class Bootstrap : ScriptBehaviour { }
