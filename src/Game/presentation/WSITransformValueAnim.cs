namespace Ostrevane;

/// <summary>
/// A tap reaction that moves, turns or scales transforms between a start and an end state, one curve-driven routine
/// per row. While any row runs the reaction is <see cref="Animating"/>: the level counts as updating and taps on it
/// are ignored. Nothing is recorded for undo.
/// </summary>
public abstract class WSITransformValueAnim : WorldSpaceInteraction
{
    public const string RoutineTag = UndoableStep.LevelTag;

    /// <summary>True: in or moving to the end state.</summary>
    [NonSerialized] public bool currentActive;
    public bool intialActivationState = true;
    public CompoundTransformVectorData[] transformData = [];
    public EngineEvent onTransformToStartRequested = new();
    public EngineEvent onTransformToEndRequested = new();
    public EngineEvent onTransformToStartCompleted = new();
    public EngineEvent onTransformToEndCompleted = new();
    /// <summary>Set by a row's first step; cleared once no row is animating any more.</summary>
    [NonSerialized] public bool animating;

    public bool Animating
    {
        get
        {
            // rows stopped from outside (their tag killed) never reach their end: they hold nothing up
            if (animating && AnyRowFlagged() && !AnyRowLive(null)) animating = false;
            return animating;
        }
    }

    public override void Trigger()
    {
        if (Animating) return;
        bool wasActive = currentActive;
        currentActive = !currentActive;
        if (wasActive) InverseLerp();
        else Lerp();
    }

    protected override void Start()
    {
        TakeInitialState();
        if (currentActive) Lerp();
        else InverseLerp();
    }

    protected void TakeInitialState()
    {
        currentActive = intialActivationState;
        foreach (var row in transformData) row.duration = row.animCurve.LastKeyTime;
    }

    /// <summary>Sends every row to the end state; running rows are stopped first.</summary>
    public void Lerp() => Send(true);

    /// <summary>Sends every row to the start state; running rows are stopped first.</summary>
    public void InverseLerp() => Send(false);

    void Send(bool toEnd)
    {
        foreach (var row in transformData)
        {
            if (row.currentHandle.IsRunning)
            {
                Routines.Kill(row.currentHandle);
                row.running = false;
            }
            var onLerpComplete = new EngineEvent();
            row.currentHandle = Routines.Run(toEnd ? Animate(row, onLerpComplete) : AnimateReversed(row, onLerpComplete), RoutineTag);
        }
    }

    public abstract IEnumerator Animate(CompoundTransformVectorData data, EngineEvent onLerpComplete);
    public abstract IEnumerator AnimateReversed(CompoundTransformVectorData data, EngineEvent onLerpComplete);

    /// <summary>A row routine's first step.</summary>
    protected void BeginRow(CompoundTransformVectorData row)
    {
        row.running = true;
        animating = true;
    }

    /// <summary>A row routine's end: the shared flag stays up while another row still runs.</summary>
    protected void EndRow(CompoundTransformVectorData row)
    {
        row.running = false;
        animating = AnyRowLive(row);
    }

    /// <summary>
    /// One row moved from <paramref name="from"/> to <paramref name="to"/> along its curve by <paramref name="apply"/>;
    /// the flag is cleared after the completed events.
    /// </summary>
    protected IEnumerator BlendRow(CompoundTransformVectorData row, Vector3 from, Vector3 to, EngineEvent requested, EngineEvent completed,
        EngineEvent onLerpComplete, Action<Transform, Vector3> apply)
    {
        BeginRow(row);
        requested.Invoke();
        float timer = 0f;
        while (timer < row.duration)
        {
            timer += Time.deltaTime;
            if (row.target.Alive()) apply(row.target, Vector3.Lerp(from, to, Progress(row, timer)));
            yield return null;
        }
        completed.Invoke();
        onLerpComplete.Invoke();
        EndRow(row);
    }

    /// <summary>The curve's value at <paramref name="time"/>, held to 0 to 1.</summary>
    protected static float Progress(CompoundTransformVectorData row, float time) => Mathx.Clamp01(row.animCurve.Evaluate(time));

    bool AnyRowFlagged()
    {
        foreach (var r in transformData) if (r.running) return true;
        return false;
    }

    bool AnyRowLive(CompoundTransformVectorData? except)
    {
        foreach (var r in transformData)
            if (r != except && r.running && r.currentHandle.IsRunning) return true;
        return false;
    }
}
