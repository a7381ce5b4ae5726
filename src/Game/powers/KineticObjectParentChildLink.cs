namespace Corvella.PsyPowers.Kinetic;

/// <summary>Marker: a collider on this object is carried by moving platforms.</summary>
public class KineticObjectParentChildLink : ScriptBehaviour
{
}
