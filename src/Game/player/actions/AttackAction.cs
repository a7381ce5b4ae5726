namespace Ostrevane;

/// <summary>Runs for <see cref="ActionDefinition.actionDuration"/>, then raises its completion and sets its finished flag; it has no undo.</summary>
public class AttackAction : ActionDefinition
{
    /// <summary>Authored target cells; the action itself does not read them.</summary>
    public Vector3[] attackLocations = [];

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        AttackActionInternal(player, onCompleteAction, instantAction);

    public virtual void AttackActionInternal(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        RunTimed(player, onCompleteAction);
}
