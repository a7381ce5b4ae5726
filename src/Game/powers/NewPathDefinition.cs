namespace Corvella.PsyPowers.Kinetic;

/// <summary>A path and the slot of the object's path list it goes into.</summary>
public sealed class NewPathDefinition
{
    public KineticObjectPath? path;
    public int pathIndexInObject;
}
