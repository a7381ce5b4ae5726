namespace Corvella.PowerSystems;

/// <summary>Base of every power-network node.</summary>
public class PowerComponent : ScriptBehaviour
{
}
