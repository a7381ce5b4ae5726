namespace Corvella.PowerSystems;

/// <summary>A marker for the object that holds a level's power network.</summary>
public class PowerSystemsEditor : ScriptBehaviour
{
}
