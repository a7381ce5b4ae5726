namespace Corvella.PowerSystems;

/// <summary>The source of a power network; scene events switch it on and off.</summary>
public class PowerGenerator : PowerComponent
{
    /// <summary>Switches the source on or off, undoably. Switched on it activates before passing power, so AND nodes after it light.</summary>
    public void ToggleState()
    {
        if (hasPower)
        {
            SwitchOff();
            AddUndo(SwitchOn);
        }
        else
        {
            SwitchOn();
            AddUndo(SwitchOff);
        }
    }

    void SwitchOn()
    {
        ActivateObject();
        RecievePower();
    }

    void SwitchOff()
    {
        LosePower();
        DeactivateObject();
    }
}
