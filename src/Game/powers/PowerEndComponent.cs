namespace Corvella.PowerSystems;

/// <summary>A consumer at the end of a network (a door, a light): always activated, with no outputs.</summary>
public class PowerEndComponent : PowerComponent
{
    protected override void OnValidate()
    {
        outputComponents.Clear();
        activated = true;
        initialActivationState = true;
    }
}
