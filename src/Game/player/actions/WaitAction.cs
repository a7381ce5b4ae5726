namespace Ostrevane;

/// <summary>The cat waits <see cref="waitDuration"/> seconds; its undo waits a third of that.</summary>
public class WaitAction : ActionDefinition
{
    public float waitDuration = 1f;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        Run(WaitFor(player, onCompleteAction, instantAction), player);

    async Task WaitFor(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        if (!instantAction) await Frame.Seconds(waitDuration);
        RewindStack.Instance?.AddActionToStack(player, (owner, done, skip) => Run(WaitReverse(done, skip), owner), false);
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }

    async Task WaitReverse(OnCompleteAction? done, bool skip)
    {
        if (skip) await Frame.Next();
        else await Frame.Seconds(waitDuration / 3f);
        done?.Invoke();
    }

    /// <summary>Redraws the chaser robots' path previews for the cat standing where it is.</summary>
    public override void PreviewAction()
    {
        if (LevelManager.Instance is { } level && Player.Instance is { } cat)
            level.AiManager.UpdatePreviewForGridGraphRobots(cat.transform.position, false, null);
    }
}
