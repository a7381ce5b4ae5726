namespace Ostrevane;

/// <summary>Turns the executor about its own axes by <see cref="rotation"/> (Euler degrees), with one undo step back.</summary>
public class RotateAction : ActionDefinition
{
    public Vector3 rotation;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        var t = player.transform;
        var q0 = t.rotation;
        var q1 = q0 * Quat.Euler(rotation);
        // the start itself, not its lerp, so an undo restores the heading exactly
        var step = WalkingStep(player, s => t.rotation = s <= 0f ? q0 : Quat.Lerp(q0, q1, s));
        RunStep(player, onCompleteAction, instantAction, step, () => t.rotation = q1);
    }
}
