namespace Ostrevane;

/// <summary>Runs for <see cref="ActionDefinition.actionDuration"/>, then raises its completion and sets its finished flag; it has no undo.</summary>
public class AttackAction : ActionDefinition
{
    /// <summary>Authored target cells; the action itself does not read them.</summary>
    public Vector3[] attackLocations = [];

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        AttackActionInternal(player, onCompleteAction, instantAction);

    public virtual void AttackActionInternal(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        Run(RunFor(player, onCompleteAction), player);
    }

    async Task RunFor(GameObject player, OnCompleteAction? onCompleteAction)
    {
        for (float timer = 0f; timer < actionDuration;)
        {
            timer += Time.deltaTime;
            await Frame.Next();
        }
        // the completion ends the cat's turn; without it the hand would stay locked
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }
}
