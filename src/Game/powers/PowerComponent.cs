namespace Corvella.PowerSystems;

/// <summary>Base of every power-network node.</summary>
public class PowerComponent : ScriptBehaviour
{
    /// <summary>True while the node is fed by the network.</summary>
    public bool hasPower;
    /// <summary>True while the node is switched on.</summary>
    public bool activated = true;

    public bool HasPwerAndActivated => hasPower && activated;
}
