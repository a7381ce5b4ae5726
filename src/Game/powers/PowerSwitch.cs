namespace Corvella.PowerSystems;

/// <summary>Pressure switch of a power network.</summary>
public class PowerSwitch : PowerComponent
{
    /// <summary>The activator standing on the switch; none when free.</summary>
    public GameObject? currentActivator;
}
