namespace Corvella.PsyPowers.Kinetic;

/// <summary>
/// Drops the object along a straight line (a fall off a ledge) at <see cref="dropSpeed"/>, records the undo step
/// that lifts it back, then passes it on. The glide's end does not wait for the drop.
/// </summary>
public class KOCDropObject : KineticObjectCompletedBase
{
    public Vector3 startPosition, endPosition;
    /// <summary>Off: both positions are local to this object.</summary>
    public bool useWorldSpace;
    /// <summary>Units per second; must be positive.</summary>
    public float dropSpeed = 4f;

    Vector3 World(Vector3 p) => useWorldSpace ? p : transform.TransformPoint(p);

    public override void Complete(KineticObject target) => StartRoutine(Drop(target));

    IEnumerator Drop(KineticObject target)
    {
        float d = Vector3.Distance(endPosition, startPosition) / dropSpeed;
        var s = World(startPosition);
        var e = World(endPosition);
        var t = target.transform;
        if (d > 0f) yield return Tween.Steps(d, f => { if (t) t.position = Vector3.Lerp(s, e, f); });
        yield return null;
        RewindStack.Instance?.AddActionToStack(target.gameObject, (_, done, skip) =>
        {
            if (skip || !(d > 0f))
            {
                if (t) t.position = s;
                done?.Invoke();
                return;
            }
            var from = t.position;
            StartRoutine(Lift(t, from, s, d, done));
        }, false);
        base.Complete(target);
    }

    IEnumerator Lift(Transform t, Vector3 from, Vector3 to, float d, OnCompleteAction? done)
    {
        yield return Tween.Steps(d, f => { if (t) t.position = Vector3.Lerp(from, to, f); });
        done?.Invoke();
    }
}
