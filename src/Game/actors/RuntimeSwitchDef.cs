namespace Ostrevane;

/// <summary>A chain's record of one of its switches.</summary>
public class RuntimeSwitchDef
{
    public Switch? target;
    public bool isOn;
}
