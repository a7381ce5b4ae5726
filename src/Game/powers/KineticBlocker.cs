namespace Corvella.PsyPowers.Kinetic;

/// <summary>Marker on a collider that kinetic objects treat as an obstacle.</summary>
public class KineticBlocker : ScriptBehaviour
{
}
