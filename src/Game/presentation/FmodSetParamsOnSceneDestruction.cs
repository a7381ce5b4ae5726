using Corvella.Audio;

namespace Ostrevane;

/// <summary>Sets music parameters when its scene unloads.</summary>
public class FmodSetParamsOnSceneDestruction : ScriptBehaviour
{
    public List<FMODParamaterDef> defs = new();

    protected override void OnDestroy() => AudioManager.Instance?.SetFMODEventParameters(defs);
}
