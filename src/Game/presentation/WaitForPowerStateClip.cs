using Corvella.PowerSystems;

namespace Ostrevane;

/// <summary>The cut-scene clip that waits on a power node bound through the director.</summary>
public sealed class WaitForPowerStateClip : PlayableAsset
{
    public ExposedReference<PowerComponent> powerComponent;
    public bool requiredPowerState;

    public override PlayableBehaviour? CreateBehaviour(PlayableGraph graph, GameObject owner) =>
        new WaitForPowerStateBehaviour { powerSystem = powerComponent.Resolve(graph.GetResolver()), requiredState = requiredPowerState };
}
