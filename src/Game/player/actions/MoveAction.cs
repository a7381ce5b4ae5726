namespace Ostrevane;

/// <summary>
/// Moves the executor by <see cref="movementVector"/> (x sideways, y forward, in its own frame) cell by cell,
/// stopping on the last valid cell before the first blocked one, with one undo step back.
/// </summary>
public class MoveAction : ActionDefinition
{
    public Vector2 movementVector;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        var t = player.transform;
        var S = t.position;
        var V = t.TransformVector(new Vector3(movementVector.X, 0f, movementVector.Y));
        var E = FindEnd(S, V);
        RunStep(player, onCompleteAction, instantAction, Step(player, S, E), () => t.position = GridSnap.Round(E));
    }

    /// <summary>The walk from <paramref name="from"/> to <paramref name="to"/>; the walk animation stops past 85 % of the way.</summary>
    UndoableStep Step(GameObject player, Vector3 from, Vector3 to)
    {
        var t = player.transform;
        return WalkingStep(player, s => t.position = from + (to - from) * s, 0.85f);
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
    public async Task MoveActionReverseInternal(GameObject player, Vector3 startPos, Vector3 endPos, OnCompleteAction? ac, bool skip) =>
        await Step(player, endPos, startPos).Rewind(ac, skip);
}
