namespace Ostrevane;

/// <summary>
/// Walks the executor along a curve from where it stands to <see cref="endLocalPosition"/> in its own frame,
/// facing along the curve. When the walk ends it raises its completion and sets its finished flag (so a chain
/// holding it goes on); it has no undo. An executor that cannot walk completes at once.
/// </summary>
public class BezierMoveAction : ActionDefinition
{
    public Vector3 endLocalPosition;
    /// <summary>Seconds per unit of distance.</summary>
    public float moveSpeed = 1f;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        var host = player.GetComponent<ScriptBehaviour>();
        if (host is null || !player.activeInHierarchy)
        {
            Log.Warning($"BezierMoveAction {name}: {player.name} has no active script to walk it");
            onCompleteAction?.Invoke();
            MarkFinished(player);
            return;
        }
        host.StartRoutine(Walk(player, onCompleteAction));
    }

    System.Collections.IEnumerator Walk(GameObject player, OnCompleteAction? onCompleteAction)
    {
        var e = endLocalPosition;
        Vector3 p0 = Vector3.Zero, p1 = new(0f, 0f, e.Z), p2 = new(0f, 0f, e.Z), p3 = e;
        var t = player.transform;
        // the curve lives in the executor's frame as it was when the walk began
        var origin = t.position;
        var frame = t.rotation;
        if (player.GetComponent<Player>() is { } cat && cat.myCurve.Alive())
        {
            cat.myCurve.points = [p0, p1, p2, p3];
            cat.myCurve.transform.SetPositionAndRotation(origin, frame);
        }
        else if (player.GetComponent<BezierCurve>() is { } own) own.points = [p0, p1, p2, p3];

        float duration = e.Length() * moveSpeed;
        var animator = Player.Instance?.PlayerAnimator;
        animator?.StartWalkAnimation();
        if (duration > 0f)
        {
            yield return Tween.Steps(duration, s =>
            {
                t.position = origin + frame.Rotate(Bezier.GetPoint(p0, p1, p2, p3, s));
                var direction = frame.Rotate(Bezier.GetFirstDerivative(p0, p1, p2, p3, s));
                if (direction.LengthSquared() > 1e-12f) t.rotation = Quat.LookRotation(direction);
            });
            yield return null;
        }
        animator?.StopWalkAnimation();
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }
}
