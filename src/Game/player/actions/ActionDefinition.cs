namespace Ostrevane;

/// <summary>A card action with a duration: base of the move, rotate, wait, attack, utility and curve-move actions.</summary>
public abstract class ActionDefinition : ActionBase
{
    /// <summary>Seconds the action takes.</summary>
    public float actionDuration = 1f;
    public Sprite? heroSprite;

    /// <summary>
    /// A smoothed step of the executor over <see cref="actionDuration"/>, with the cat's walk animation on while it
    /// runs either way and off from <paramref name="walkUntil"/> of the way (or at its end).
    /// </summary>
    protected UndoableStep WalkingStep(GameObject player, Action<float> pose, float walkUntil = 1f)
    {
        PlayerAnimator? animator = null;
        bool walkStopped = false;
        return new UndoableStep(player, actionDuration, pose)
        {
            Ease = s => Mathx.SmoothStep(0f, 1f, s),
            Clock = TweenTime.ScaledSquared,
            OnRunStart = () =>
            {
                animator = Player.Instance?.PlayerAnimator;
                walkStopped = false;
                animator?.StartWalkAnimation();
            },
            OnProgress = s =>
            {
                if (s <= walkUntil || walkStopped) return;
                walkStopped = true;
                animator?.StopWalkAnimation();
            },
            OnRunEnd = () =>
            {
                if (!walkStopped) animator?.StopWalkAnimation();
            },
        };
    }

    /// <summary>
    /// Runs a step forward, or with <paramref name="instantAction"/> lets <paramref name="jump"/> set its end state;
    /// an action without duration leaves the state as it stands. Either way the undo is recorded once at the end.
    /// </summary>
    protected Tween PlayStep(UndoableStep step, bool instantAction, Action jump)
    {
        if (instantAction) jump();
        if (!instantAction && actionDuration > 0f) return step.Play();
        step.Record();
        return Tween.Done;
    }

    /// <summary>
    /// Plays <paramref name="step"/> as the card's action (see <see cref="PlayStep"/>), then raises the completion and
    /// sets the finished flag; a step cut short (its level unloaded) completes nothing.
    /// </summary>
    protected void RunStep(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction, UndoableStep step, Action jump)
    {
        MarkStarted(player);
        Run(StepThenComplete(player, onCompleteAction, instantAction, step, jump), player);
    }

    async Task StepThenComplete(GameObject player, OnCompleteAction? onCompleteAction, bool instantAction, UndoableStep step, Action jump)
    {
        if (!await PlayStep(step, instantAction, jump)) return;
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }

    /// <summary>
    /// Waits out <see cref="actionDuration"/>, then raises the completion (it ends the cat's turn; without it the hand
    /// would stay locked) and sets the finished flag: the timed actions that have no undo.
    /// </summary>
    protected void RunTimed(GameObject player, OnCompleteAction? onCompleteAction)
    {
        MarkStarted(player);
        Run(WaitThenComplete(player, onCompleteAction), player);
    }

    async Task WaitThenComplete(GameObject player, OnCompleteAction? onCompleteAction)
    {
        if (actionDuration > 0f) await Frame.Seconds(actionDuration);
        onCompleteAction?.Invoke();
        MarkFinished(player);
    }
}
