namespace Ostrevane;

/// <summary>
/// A ping-pong mover with a lifting part: reaching its lifting waypoint while travelling backwards it lowers the part
/// through its stations, pulls one unit forward, picks up what stands in its parent trigger and lifts it; reaching its
/// deposit waypoint travelling forwards it raises the part to the shelf station, releases the load and lowers the part.
/// A cycle lengthens the lifter's world turn and is one undo step giving back forks, pull, load and trigger.
/// </summary>
public class LifterBehaviour : EnemyWaypointPingPong
{
    public sealed class LifterEvent : EngineEvent { }

    const float PullSeconds = 1.5f;
    const float PullHoldSeconds = 3.5f;

    public LifterEvent onLiftCompleted = new();
    public LifterEvent onLifterDownCycleComplete = new();
    public LifterEvent onLifterUpComplete = new();
    public LifterEvent onLifterDepositRequested = new();
    public LifterEvent onLifterDepositComplete = new();
    public Transform? liftTarget;
    public Transform[] localLiftMovePoints = [];
    /// <summary>Units per second of the lifting part.</summary>
    public float liftMoveSpeed;
    public float halfwayPauseDuration = 1f;
    public int halfwayPauseIndex = 2;
    [NonSerialized] public TryParentTrigger? parentTrigger;
    public int liftingWayointIndex;
    public int depositeIndex = 1;
    public int depositWaypointIndex = 1;

    [NonSerialized] Action? _liftEnd, _depositEnd;
    [NonSerialized] bool _cyclesBroken;
    /// <summary>The load of the running cycle as it stood before it was taken or released.</summary>
    [NonSerialized] (Transform load, Transform? parent, Vector3 position, Quaternion rotation)? _loadBefore;

    void TakeLoad() =>
        _loadBefore = parentTrigger.OrNull()?.target is { } t && t ? (t, t.parent, t.position, t.rotation) : null;

    protected override void OnCreate()
    {
        parentTrigger = GetComponentInChildren<TryParentTrigger>(true);
        onLifterDownCycleComplete.AddListener(() =>
        {
            TakeLoad();
            parentTrigger.OrNull()?.Parent();
            StartRoutine(LiftUp());
        });
        onLifterDepositRequested.AddListener(() =>
        {
            TakeLoad();
            parentTrigger.OrNull()?.Deparent();
        });
        currentIndex = startingOffset;
        CheckCycles();
    }

    // content the cycles cannot run with is said once; the lifter then only moves
    void CheckCycles()
    {
        var missing = new List<string>();
        if (Count < 2) missing.Add("a path of two waypoints");
        if (!liftTarget) missing.Add("a lifting part");
        if (localLiftMovePoints.Length == 0 || localLiftMovePoints.Any(p => !p)) missing.Add("its stations");
        else if (halfwayPauseIndex < 0 || halfwayPauseIndex >= localLiftMovePoints.Length || depositWaypointIndex < 0 || depositWaypointIndex >= localLiftMovePoints.Length)
            missing.Add("stations for its pause and shelf indices");
        if (!parentTrigger) missing.Add("a parent trigger");
        if (!(liftMoveSpeed > 0f)) missing.Add("a lift speed above 0");
        if (missing.Count == 0) return;
        _cyclesBroken = true;
        Log.Error($"{name}: a lifter needs {string.Join(", ", missing)}; it only moves");
    }

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        var oca = new OnCompleteAction();
        oca.AddListener(() => Decide(onEndTurn));
        StartRoutine(MoveActionInternal(oca));
    }

    void Decide(EnemyTurnEvent? onEndTurn)
    {
        void End() => onEndTurn?.Invoke();
        if (!_cyclesBroken && currentIndex == liftingWayointIndex && direction == EDirection.Backward)
        {
            Rewire(onLiftCompleted, ref _liftEnd, End);
            Lift();
        }
        else if (!_cyclesBroken && currentIndex == depositeIndex && direction == EDirection.Forward)
        {
            Rewire(onLifterDepositComplete, ref _depositEnd, End);
            DepositContentOnShelf();
        }
        else End();
    }

    // only the listener this code added last is taken off; the level's own listeners stay
    static void Rewire(LifterEvent e, ref Action? mine, Action end)
    {
        if (mine is not null) e.RemoveListener(mine);
        mine = end;
        e.AddListener(end);
    }

    public void Lift()
    {
        RecordCycle();
        StartRoutine(LiftDown());
    }

    public void DepositContentOnShelf()
    {
        RecordCycle();
        StartRoutine(Deposit());
    }

    IEnumerator StationMove(int i)
    {
        var part = liftTarget!;
        var start = part.position;
        var goal = localLiftMovePoints[i].position;
        float duration = Vector3.Distance(start, goal) / liftMoveSpeed;
        for (float timer = 0f; timer < duration;)
        {
            timer += Time.deltaTime;
            part.position = start + (goal - start) * Mathx.Clamp01(Mathx.SmoothStep(0f, 1f, timer / duration));
            yield return null;
        }
    }

    IEnumerator LiftDown()
    {
        for (int i = 0; i <= halfwayPauseIndex; i++) yield return StationMove(i);
        var p = transform.position;
        var pulled = p + transform.forward;
        for (float timer = 0f; timer < PullHoldSeconds;)
        {
            timer += Time.deltaTime;
            transform.position = Vector3.Lerp(p, pulled, Mathx.Clamp01(timer / PullSeconds));
            yield return null;
        }
        yield return Wait.Seconds(halfwayPauseDuration);
        onLifterDownCycleComplete.Invoke();
    }

    IEnumerator LiftUp()
    {
        for (int i = halfwayPauseIndex; i < localLiftMovePoints.Length; i++) yield return StationMove(i);
        onLifterUpComplete.Invoke();
        onLiftCompleted.Invoke();
    }

    IEnumerator Deposit()
    {
        for (int i = 0; i <= depositWaypointIndex; i++) yield return StationMove(i);
        onLifterDepositRequested.Invoke();
        for (int i = depositWaypointIndex; i >= 0; i--) yield return StationMove(i);
        onLifterDepositComplete.Invoke();
    }

    /// <summary>
    /// The state before a cycle, recorded once the cycle has ended: its undo moves the forks and the pull back and
    /// gives the load its old parent and pose and the trigger its old state.
    /// </summary>
    void RecordCycle()
    {
        var part = liftTarget!;
        var trigger = parentTrigger!;
        var before = new CycleState(transform.position, part.localPosition, trigger.target, trigger.originalParent, trigger.hasParentedObject);
        _loadBefore = null;
        float started = Time.time;
        void Recorded()
        {
            var after = (transform.position, part.localPosition);
            var loadBefore = _loadBefore;
            float seconds = MathF.Max(0f, Time.time - started);
            new UndoableStep(gameObject, seconds, s =>
            {
                if (!this) return;
                transform.position = Vector3.Lerp(before.position, after.Item1, s);
                if (part) part.localPosition = Vector3.Lerp(before.forks, after.Item2, s);
                if (s > 0f) return;
                if (trigger)
                {
                    trigger.target = before.target;
                    trigger.originalParent = before.originalParent;
                    trigger.hasParentedObject = before.parented;
                }
                if (loadBefore is var (load, parent, position, rotation) && load)
                {
                    load.SetParent(parent.Alive() ? parent : null, true);
                    load.SetPositionAndRotation(position, rotation);
                }
            }).Record();
        }
        OneShot(onLiftCompleted, Recorded, onLifterDepositComplete);
    }

    // records once, at whichever end of a cycle comes first
    static void OneShot(EngineEvent a, Action then, EngineEvent b)
    {
        Action? once = null;
        once = () =>
        {
            a.RemoveListener(once!);
            b.RemoveListener(once!);
            then();
        };
        a.AddListener(once);
        b.AddListener(once);
    }

    readonly record struct CycleState(Vector3 position, Vector3 forks, Transform? target, Transform? originalParent, bool parented);
}
