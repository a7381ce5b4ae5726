namespace Corvella.PowerSystems;

/// <summary>The source of a power network; scene events switch it on and off.</summary>
public class PowerGenerator : PowerComponent
{
    /// <summary>
    /// Switches the source on or off, undoably. A generator that starts off is off (its flag of power alone does not
    /// make it on); switched on it activates before passing power, so AND nodes after it light.
    /// </summary>
    public void ToggleState()
    {
        if (HasPwerAndActivated)
        {
            SwitchOff();
            AddUndo(SwitchOn);
        }
        else
        {
            // an idle source may hold its own power unlit: the undo gives that back as it was
            bool hadPower = hasPower;
            SwitchOn();
            AddUndo(() =>
            {
                SwitchOff();
                hasPower = hadPower;
            });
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
