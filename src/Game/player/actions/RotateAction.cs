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
        // the start itself, not its lerp, so an undo restores the heading exactly
        var step = WalkingStep(player, s => t.rotation = s <= 0f ? q0 : Quat.Lerp(q0, q1, s));
        if (!await PlayStep(step, instantAction, () => t.rotation = q1)) return;
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }
}
