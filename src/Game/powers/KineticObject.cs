namespace Corvella.PsyPowers.Kinetic;

/// <summary>A draggable world object.</summary>
public class KineticObject : ScriptBehaviour
{
}
