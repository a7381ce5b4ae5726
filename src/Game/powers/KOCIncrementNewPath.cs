namespace Corvella.PsyPowers.Kinetic;

/// <summary>Moves the object on to its next path, then passes it on.</summary>
public class KOCIncrementNewPath : KineticObjectCompletedBase
{
    public override void Complete(KineticObject target)
    {
        target.IncrementPath();
        base.Complete(target);
    }
}
