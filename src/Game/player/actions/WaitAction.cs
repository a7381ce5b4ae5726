namespace Ostrevane;

/// <summary>The cat waits <see cref="waitDuration"/> seconds; its undo waits a third of that.</summary>
public class WaitAction : ActionDefinition
{
    public float waitDuration = 1f;

    public override void Act(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction) =>
        Run(WaitFor(player, onCompleteAction, instantAction), player);

    // the waits await frames only: a nested task would resume on whatever context started the action
    async Task WaitFor(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction)
    {
        MarkStarted(player);
        if (!instantAction)
        {
            double until = Time.timeAsDouble + waitDuration;
            do await Frame.Next();
            while (Time.timeAsDouble + 1e-9 < until);
        }
        RewindStack.Instance?.AddActionToStack(player, (owner, done, skip) => Run(WaitReverse(done, skip), owner), false);
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }

    async Task WaitReverse(OnCompleteAction? done, bool skip)
    {
        double until = Time.timeAsDouble + (skip ? 0f : waitDuration / 3f);
        do await Frame.Next();
        while (Time.timeAsDouble + 1e-9 < until);
        done?.Invoke();
    }

    /// <summary>Redraws the chaser robots' path previews for the cat standing where it is.</summary>
    public override void PreviewAction()
    {
        if (LevelManager.Instance is { } level && Player.Instance is { } cat)
            level.AiManager.UpdatePreviewForGridGraphRobots(cat.transform.position, false, null);
    }
}
