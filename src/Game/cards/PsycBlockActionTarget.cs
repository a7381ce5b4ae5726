using Corvella.PsyPowers;

namespace Corvella;

/// <summary>
/// The psy block's target: done when a block stands in the check box over the target tile (one dropped in an earlier
/// turn counts too).
/// </summary>
public class PsycBlockActionTarget : PsyicicActionTarget
{
    public Transform? _targetTile;
    public Vector3 offsetToCheckForPsyBlockAtEndOfWorldTurn;
    public Vector3 sizeOfBoxCastEndCheck = new(0.5f, 0.5f, 0.5f);
    [NonSerialized] readonly Collider[] colliderBuffer = new Collider[10];

    public Transform? TargetTile => _targetTile;

    public override bool KeyCompleted()
    {
        if (!_targetTile.Alive()) return false;
        int n = Physics.OverlapBoxNonAlloc(_targetTile.position + offsetToCheckForPsyBlockAtEndOfWorldTurn, sizeOfBoxCastEndCheck * 0.5f, colliderBuffer);
        for (int i = 0; i < n; i++)
            if (colliderBuffer[i].Alive() && colliderBuffer[i].GetComponentInParent<PsyBarier>() is not null) return true;
        return false;
    }

    /// <summary>
    /// Marks the target tile once the targeting grid shows. The grid is not in the game yet, so there is nothing to
    /// wait for: the wait ends at once, as it does when no grid is left.
    /// </summary>
    public override void OnActivatedKey() { }
}
