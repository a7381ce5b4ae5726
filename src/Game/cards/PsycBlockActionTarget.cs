/*
 * Decides whether a block stands on the target tile by probing a small box at the tile's drop
 * point, shifted by an offset, for an active PsyBarier. A missing tile counts as not completed.
 */
using Corvella.PsyPowers;

namespace Corvella;

/// <summary>A psy block step: the block is to stand on the target tile.</summary>
public class PsycBlockActionTarget : PsyicicActionTarget
{
    public InteractionGridTile? _targetTile;
    public Vector3 offsetToCheckForPsyBlockAtEndOfWorldTurn;
    public Vector3 sizeOfBoxCastEndCheck = new(0.5f, 0.5f, 0.5f);
    [NonSerialized] readonly Collider[] colliderBuffer = new Collider[10];

    public InteractionGridTile? TargetTile => _targetTile;

    public override bool KeyCompleted()
    {
        if (!_targetTile.Alive()) return false;
        var at = _targetTile.WorldSpaceDropPoint + offsetToCheckForPsyBlockAtEndOfWorldTurn;
        // The call takes half extents, so the default size of 0.5 reaches 0.25 each way. The
        // buffer caps the result at ten colliders.
        int n = Physics.OverlapBoxNonAlloc(at, sizeOfBoxCastEndCheck * 0.5f, colliderBuffer, Quaternion.Identity, Physics.AllLayers);
        for (int i = 0; i < n; i++)
            if (colliderBuffer[i] is { } c && c.Alive() && c.GetComponentInParent<PsyBarier>() is { isActiveAndEnabled: true }) return true;
        return false;
    }

    public override void OnActivatedKey() => _targetTile.OrNull()?.SetGameGuideColor();
}
