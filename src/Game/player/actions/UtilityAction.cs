namespace Ostrevane;

/// <summary>Runs for <see cref="ActionDefinition.actionDuration"/> and sets its finished flag; it raises no completion and has no undo.</summary>
public class UtilityAction : ActionDefinition
{
    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        Run(RotateActionInternal(player), player);
    }

    async Task RotateActionInternal(GameObject player)
    {
        for (float timer = 0f; timer < actionDuration;)
        {
            timer += Time.deltaTime;
            await Frame.Next();
        }
        MarkFinished(player);
    }
}
