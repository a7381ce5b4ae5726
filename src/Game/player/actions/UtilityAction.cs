namespace Ostrevane;

/// <summary>Runs for <see cref="ActionDefinition.actionDuration"/>, then raises its completion and sets its finished flag; it has no undo.</summary>
public class UtilityAction : ActionDefinition
{
    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        RunTimed(player, onCompleteAction);
}
