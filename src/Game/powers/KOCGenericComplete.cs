namespace Corvella.PsyPowers.Kinetic;

/// <summary>Raises its event, then passes the object on.</summary>
public class KOCGenericComplete : KineticObjectCompletedBase
{
    public EngineEvent onCompleteChain = new();

    public override void Complete(KineticObject target)
    {
        onCompleteChain.Invoke();
        base.Complete(target);
    }
}
