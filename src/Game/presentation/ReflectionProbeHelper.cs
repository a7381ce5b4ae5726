using System.Collections;
using Mindpaw.Engine;

namespace Ostrevane;

/// <summary>Captures its reflection probe once, one frame after it starts (when the scene has settled).</summary>
public class ReflectionProbeHelper : ScriptBehaviour
{
    [NonSerialized] public ReflectionProbe? probe;

    protected override void Awake() => probe = GetComponent<ReflectionProbe>();

    protected override void Start() => StartRoutine(RenderNextFrame());

    IEnumerator RenderNextFrame()
    {
        yield return null;
        if (probe != null) probe.RenderProbe();
        else Log.Warning($"{name}: ReflectionProbeHelper has no reflection probe to render");
    }
}
