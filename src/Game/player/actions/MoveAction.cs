namespace Ostrevane;

/// <summary>
/// Moves the executor by <see cref="movementVector"/> (x sideways, y forward, in its own frame) cell by cell,
/// stopping on the last valid cell before the first blocked one, with one undo step back.
/// </summary>
public class MoveAction : ActionDefinition
{
    public Vector2 movementVector;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        Run(Move(player, onCompleteAction, instantAction), player);

    async Task Move(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        var t = player.transform;
        var S = t.position;
        var V = t.TransformVector(new Vector3(movementVector.X, 0f, movementVector.Y));
        var E = FindEnd(S, V);
        if (instantAction) t.position = GridSnap.Round(E);
        else
        {
            var animator = Player.Instance?.PlayerAnimator;
            animator?.StartWalkAnimation();
            bool walkStopped = false;
            for (float timer = 0f; timer < actionDuration;)
            {
                timer += ScaledDelta;
                float s = SmoothStep(timer / actionDuration);
                t.position = S + (E - S) * s;
                if (s > 0.85f && !walkStopped)
                {
                    walkStopped = true;
                    animator?.StopWalkAnimation();
                }
                await Frame.Next();
            }
            // a move without duration never reaches the stop above
            if (!walkStopped) animator?.StopWalkAnimation();
        }
        RewindStack.Instance?.AddActionToStack(player, (owner, done, skip) => Run(MoveActionReverseInternal(owner, E, S, done, skip), owner), false);
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }

    /// <summary>
    /// The end of a move from <paramref name="start"/> by <paramref name="move"/>: the cells one unit apart along
    /// it, from the start cell to one past the end, are tested in turn; the first blocked one stops the move on
    /// the cell before it. With no blocked cell the move keeps its exact end. A start cell that is itself blocked
    /// does not stop the search (a blocked cell right after it keeps the executor where it is).
    /// </summary>
    internal static Vector3 FindEnd(Vector3 start, Vector3 move)
    {
        var full = start + move;
        float length = move.Length();
        if (length <= 0f) return full;
        var step = move / length;
        var level = LevelManager.Instance;
        var end = start;
        for (int k = 0; k <= length + 1f; k++)
        {
            var cell = GridSnap.Round(start + k * step);
            if (level is not null && !level.ValidTile(cell))
            {
                if (k == 0) continue;
                return end;
            }
            end = cell;
        }
        return full;
    }

    /// <summary>The undo: back from <paramref name="startPos"/> to <paramref name="endPos"/> in a third of the time, at once with <paramref name="skip"/>.</summary>
    public async Task MoveActionReverseInternal(GameObject player, Vector3 startPos, Vector3 endPos, OnCompleteAction? ac, bool skip)
    {
        float R = actionDuration / 3f;
        var t = player.transform;
        if (skip) t.position = endPos;
        else
        {
            var animator = Player.Instance?.PlayerAnimator;
            animator?.StartWalkAnimation();
            bool walkStopped = false;
            for (float timer = 0f; timer < R;)
            {
                timer += ScaledDelta;
                float s = SmoothStep(timer / R);
                t.position = startPos + (endPos - startPos) * s;
                if (s > 0.85f && !walkStopped)
                {
                    walkStopped = true;
                    animator?.StopWalkAnimation();
                }
                await Frame.Next();
            }
            if (!walkStopped) animator?.StopWalkAnimation();
        }
        t.position = endPos;
        ac?.Invoke();
    }
}
