namespace Ostrevane;

/// <summary>Marks an object (or the parent of the object it sits on) that presses switches.</summary>
public class SwitchActivator : ScriptBehaviour
{
}
