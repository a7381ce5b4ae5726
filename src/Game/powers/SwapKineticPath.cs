namespace Corvella.PsyPowers.Kinetic;

/// <summary>
/// Puts another path into a slot of a kinetic object's path list when a level event asks. Records no undo:
/// levels use it only where no rewind reaches back past it.
/// </summary>
public class SwapKineticPath : ScriptBehaviour
{
    public KineticObject? kineticObject;
    public NewPathDefinition[] newPathDefinitions = [];

    public void SwapPath(int definitionIndex)
    {
        kineticObject ??= GetComponent<KineticObject>() ?? FindFirstObjectByType<KineticObject>();
        if (!kineticObject) return;
        var def = newPathDefinitions[definitionIndex];
        kineticObject!.pathsForObject[def.pathIndexInObject] = def.path;
    }
}
