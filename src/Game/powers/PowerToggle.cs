namespace Corvella.PowerSystems;

/// <summary>Power-network switch between outputs A and B.</summary>
public class PowerToggle : PowerComponent
{
    /// <summary>True while the flow goes to A.</summary>
    public bool currentFlowA = true;

    /// <summary>True while power is routed to output A.</summary>
    public bool CurrentFlowToA => currentFlowA;
}
