using Corvella.PsyPowers;

namespace Ostrevane;

/// <summary>A volume that gives a psy block inside it this surface's landing sound, and the default one once it leaves.</summary>
public class FmodOverridePsiLandEvent : ScriptBehaviour
{
    public EPsiSurfaceType TragetSurface;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Block(other) is { } block) block.TargetSurface = TragetSurface;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Block(other) is { } block) block.TargetSurface = EPsiSurfaceType.Default;
    }

    static PsyBarier? Block(Collider other) => other.GetComponent<PsyBarier>() ?? other.attachedRigidbody?.GetComponent<PsyBarier>();
}
