namespace Corvella.Audio;

/// <summary>Sets music parameters when an event bound to it calls <see cref="Activate"/>.</summary>
public class FmodMainLevelParamOverrideBehaviour : ScriptBehaviour
{
    public List<FMODParamaterDef> defs = new();

    public void Activate() => AudioManager.Instance?.SetFMODEventParameters(defs);
}
