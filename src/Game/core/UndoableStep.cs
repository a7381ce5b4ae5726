namespace Ostrevane;

/// <summary>
/// An animated change of one owner that the undo stack can take back. <see cref="Pose"/> writes the owner's state a
/// fraction of the way from its start state (0) to its end state (1); the step eases that fraction over
/// <see cref="Duration"/> seconds. <see cref="Play"/> runs it forward and, once it is at its end state, records the
/// undo step: back from the end to the start in a third of the time, or straight to the start state when the
/// rewind is skipped. A run is cut where it stands when its owner is destroyed or the level is left or reset
/// (the level flow kills <see cref="LevelTag"/>): a cut forward run records nothing, a cut rewind still reports
/// itself done, so the undo stack never waits for it.
/// </summary>
public sealed class UndoableStep(GameObject owner, float duration, Action<float> pose)
{
    /// <summary>How much faster a rewind runs than the step itself.</summary>
    public const float RewindSpeed = 3f;
    /// <summary>The tag of the level's routines, killed when a level is left or reset.</summary>
    public const string LevelTag = "Gameplay";

    public GameObject Owner { get; } = owner;
    public float Duration { get; } = duration;
    public Action<float> Pose { get; } = pose;
    /// <summary>Easing of the fraction (0 to 1 onto 0 to 1); linear without one.</summary>
    public Func<float, float>? Ease { get; init; }
    public TweenTime Clock { get; init; } = TweenTime.Scaled;
    /// <summary>Undone after every other owner's steps of its group (the cat's own actions).</summary>
    public bool IsPlayerAction { get; init; }
    /// <summary>Called before each animated run, forward or back.</summary>
    public Action? OnRunStart { get; init; }
    /// <summary>Called in each frame of a run, after the pose, with the eased progress of that run (0 to 1 either way).</summary>
    public Action<float>? OnProgress { get; init; }
    /// <summary>Called once a run has ended, at its end state or cut.</summary>
    public Action? OnRunEnd { get; init; }

    /// <summary>Runs the step forward; at its end state it records its undo. The tween's result is false when it was cut.</summary>
    public Tween Play()
    {
        var run = Run(s => Pose(s));
        run.Then(finished =>
        {
            if (finished) Record();
        });
        return run;
    }

    /// <summary>Records the undo step without running forward (the state was set some other way).</summary>
    public void Record() =>
        RewindStack.Instance?.AddActionToStack(Owner, (_, done, skip) => Rewind(done, skip), IsPlayerAction);

    /// <summary>The undo: back to the start state in a third of the duration, at once with <paramref name="skip"/>; then <paramref name="done"/>.</summary>
    public Tween Rewind(OnCompleteAction? done, bool skip)
    {
        if (skip || !(Duration / RewindSpeed > 0f))
        {
            Pose(0f);
            done?.Invoke();
            return Tween.Done;
        }
        var run = Run(s => Pose(1f - s), Duration / RewindSpeed);
        run.Then(finished =>
        {
            if (finished) Pose(0f);
            done?.Invoke();
        });
        return run;
    }

    Tween Run(Action<float> pose, float? seconds = null)
    {
        OnRunStart?.Invoke();
        var run = Tween.Play(seconds ?? Duration, f =>
        {
            float s = Ease?.Invoke(f) ?? f;
            pose(s);
            OnProgress?.Invoke(s);
        }, null, Clock, LevelTag, Owner);
        run.Then(_ => OnRunEnd?.Invoke());
        return run;
    }
}
