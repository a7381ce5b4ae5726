namespace Ostrevane.ScriptableEvents;

/// <summary>A scripted level action a cut-scene clip can start.</summary>
public abstract class ScriptedLevelEventAction : ScriptBehaviour
{
    public abstract void Act();
}
