namespace Ostrevane.UI;

/// <summary>A routine wait that holds while <see cref="waitInternal"/> is true.</summary>
public abstract class WaitBeforeGameCompleteSceneTransition : CustomWait
{
    protected abstract bool waitInternal { get; }
    public override bool keepWaiting => waitInternal;
}
