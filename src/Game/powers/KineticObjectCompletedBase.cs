namespace Corvella.PsyPowers.Kinetic;

/// <summary>
/// One link of the chain that runs when a kinetic object has glided to the end of a path. Each link does its
/// own work, then passes the object on; the last link unlocks the game controls when its flag says so, unless
/// the drag has spent the turn or a world turn runs (then the world turn's end unlocks them).
/// </summary>
public abstract class KineticObjectCompletedBase : ScriptBehaviour
{
    public KineticObjectCompletedBase? onCompleteKOComplete;
    public bool handleGameControlLock = true;

    public virtual void Complete(KineticObject target)
    {
        if (onCompleteKOComplete.Alive()) onCompleteKOComplete.Complete(target);
        else if (handleGameControlLock && KineticManipulator.Instance is not { TurnPending: true } && GameManager.Instance is not { WorldTurnRunning: true })
            GameManager.Instance?.UnlockGameControls(true, true);
    }
}
