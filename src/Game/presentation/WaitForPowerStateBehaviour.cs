using Corvella.PowerSystems;

namespace Ostrevane;

/// <summary>Waits until a power node's state (powered and switched on) equals <see cref="requiredState"/>.</summary>
public class WaitForPowerStateBehaviour : WaitableBehaviour
{
    [NonSerialized] public PowerComponent? powerSystem;
    [NonSerialized] public bool requiredState;

    public override bool waitableCondition
    {
        get
        {
            bool holds = (powerSystem?.HasPwerAndActivated ?? false) == requiredState;
            if (holds) SkipUI.Instance?.ShowSkip();
            else SkipUI.Instance?.HideSkipFromTimeline();
            return holds;
        }
    }
}
