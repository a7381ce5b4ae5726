namespace Ostrevane;

/// <summary>Turns the executor about its own axes by <see cref="rotation"/> (Euler degrees), with one undo step back.</summary>
public class RotateAction : ActionDefinition
{
    public Vector3 rotation;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        Run(Rotate(player, onCompleteAction, instantAction), player);

    async Task Rotate(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        var t = player.transform;
        var q0 = t.rotation;
        var q1 = q0 * Quat.Euler(rotation);
        if (instantAction) t.rotation = q1;
        else
        {
            var animator = Player.Instance?.PlayerAnimator;
            animator?.StartWalkAnimation();
            for (float timer = 0f; timer < actionDuration;)
            {
                timer += ScaledDelta;
                t.rotation = Quat.Lerp(q0, q1, SmoothStep(timer / actionDuration));
                await Frame.Next();
            }
            animator?.StopWalkAnimation();
        }
        RewindStack.Instance?.AddActionToStack(player, (owner, done, skip) => Run(RotateReverse(owner, q0, q1, done, skip), owner), false);
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }

    async Task RotateReverse(GameObject player, Quaternion q0, Quaternion q1, OnCompleteAction? done, bool skip)
    {
        float R = actionDuration / 3f;
        var t = player.transform;
        var animator = Player.Instance?.PlayerAnimator;
        animator?.StartWalkAnimation();
        if (skip) t.rotation = q0;
        else
        {
            for (float timer = 0f; timer < R;)
            {
                timer += ScaledDelta;
                t.rotation = Quat.Lerp(q1, q0, SmoothStep(timer / R));
                await Frame.Next();
            }
        }
        t.rotation = q0;
        animator?.StopWalkAnimation();
        done?.Invoke();
    }
}
