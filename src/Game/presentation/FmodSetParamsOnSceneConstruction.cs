using Corvella.Audio;

namespace Ostrevane;

/// <summary>Sets music parameters when its scene is built.</summary>
public class FmodSetParamsOnSceneConstruction : ScriptBehaviour
{
    public List<FMODParamaterDef> defs = new();

    protected override void Awake() => AudioManager.Instance?.SetFMODEventParameters(defs);
}
