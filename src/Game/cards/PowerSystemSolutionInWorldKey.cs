using Corvella.PowerSystems;

namespace Corvella;

/// <summary>A power toggle step: done while the toggle flows to the wanted side.</summary>
public class PowerSystemSolutionInWorldKey : InWorldSolutionKey
{
    public PowerToggle? powerToggle;
    public bool shouldFlowToAPath;

    public PowerToggle? TargetToggle => powerToggle;
    public bool ShouldFlowToAPath => shouldFlowToAPath;

    public override bool KeyCompleted() => powerToggle.Alive() && powerToggle.currentFlowA == shouldFlowToAPath;
}
