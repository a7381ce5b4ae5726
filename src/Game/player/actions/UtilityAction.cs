namespace Ostrevane;

/// <summary>Runs for <see cref="ActionDefinition.actionDuration"/>, then raises its completion and sets its finished flag; it has no undo.</summary>
public class UtilityAction : ActionDefinition
{
    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        Run(RotateActionInternal(player, onCompleteAction), player);
    }

    async Task RotateActionInternal(GameObject player, OnCompleteAction? onCompleteAction)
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
