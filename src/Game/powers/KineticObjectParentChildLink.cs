namespace Corvella;

/// <summary>Marks a collider that moving platforms carry along.</summary>
public class KineticObjectParentChildLink : ScriptBehaviour
{
}
