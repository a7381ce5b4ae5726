namespace Ostrevane;

/// <summary>
/// The patrol robot: in each world turn it drives from waypoint to waypoint of its path, turning on the spot before a
/// leg, until it reaches a move-end waypoint, where it turns toward the next one. A leg blocked by anything but the cat
/// ends one whole cell short and the same waypoint is tried again next turn. Every change of index, heading, position
/// and activity is an undo step, so a rewind drives the robot back.
/// </summary>
public partial class EnemyPatrol : Enemy
{
    /// <summary>Height above the robot's root its rays start from: the cat, crates and walls stand on the floor.</summary>
    const float SightHeight = 0.3f;
    const float RampSeconds = 0.15f;

    public int currentIndex;
    public int nextWaypoint;
    public WaypointPath? targetPath;
    public int actionListOffset;
    /// <summary>Driving speed in units per second; level data, no default.</summary>
    public float moveSpeed;
    public float rotationDuration = 0.5f;
    public float forwardAngleCheck = 10f;
    public RobotAniamtor? robotAnimator;
    [NonSerialized] public RoutineHandle movementHandle;
    [NonSerialized] public bool turing;
    [NonSerialized] public TriggerMoveOnFrameEnd? playerOnTop;
    public string startMoveFmodEvent = "";
    public string act94FmodEvent = "";
    public string endMoveFmodParam = "Robot_Move";
    public string rotateFmodEvent = "";
    [NonSerialized] public EventInstance moveEvent;
    [NonSerialized] public Rigidbody? rb;

    [NonSerialized] OnCompleteAction? _turn;
    [NonSerialized] Drive? _drive;
    [NonSerialized] bool _pathBroken;

    /// <summary>The running drive: its ends, its step and tween, so a stop can record where it got to.</summary>
    sealed class Drive(Vector3 start, Vector3 end, float duration)
    {
        public readonly Vector3 start = start, end = end;
        public readonly float duration = duration;
        public Tween? tween;
    }

    public EnemyPatrol()
    {
        affectPlayerGrid = true;
        validEntity = true;
    }

    int Count => targetPath.Alive() ? targetPath.waypoints.Count : 0;
    bool Looping => targetPath.Alive() && targetPath.looping;
    Vector3 WaypointAt(int i) => targetPath!.waypoints[i].postion;

    /// <summary>The transform whose cell the robot holds: its first child, or itself.</summary>
    public Transform HeldCell => transform.childCount > 0 ? transform.GetChild(0) : transform;

    /// <summary>A drive of one world turn ends here; a broken path ends its drives at its last waypoint.</summary>
    public bool IsMoveEnd(int i) => i >= 0 && i < Count && (targetPath!.waypoints[i].isMoveEndNode || (_pathBroken && i == Count - 1));

    /// <summary>The owner of drive and turn steps: the cat while it rides the robot, else the robot.</summary>
    GameObject RideOwner() =>
        playerOnTop is { playerOnTop: true } && Player.Instance is { } cat && cat ? cat.gameObject : gameObject;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!string.IsNullOrEmpty(startMoveFmodEvent))
        {
            moveEvent = AudioSystem.CreateInstance(startMoveFmodEvent);
            rb = GetComponent<Rigidbody>();
            if (moveEvent.IsValid) AudioSystem.AttachInstanceToGameObject(moveEvent, transform);
        }
        currentIndex = actionListOffset;
        targetRenderers = GetComponentsInChildren<Renderer>(true);
        foreach (var r in targetRenderers)
            foreach (var m in r.materials)
                if (m is not null && m.HasProperty("_Damaged")) m.SetFloat("_Damaged", damageAmount);
        TakePreviewSizes();
        playerOnTop = GetComponentInChildren<TriggerMoveOnFrameEnd>(true);
        CheckPath();
        nextWaypoint = currentIndex + 1;
        if (Count < nextWaypoint) nextWaypoint = Looping ? 0 : currentIndex;
        LevelManager.Instance?.RegisterInvalidTransform(HeldCell);
        StartGrid();
        if (isZapBot) PrepareZap();
        RewindStack.Instance?.onRewindFinishedEvent.AddListener(OnRewindFinished);
    }

    // a path the level data got wrong: said once, and its last waypoint ends the drives
    void CheckPath()
    {
        int n = Count;
        if (n == 0)
        {
            Log.Error($"{name}: its path has no waypoints");
            return;
        }
        bool anyEnd = targetPath!.waypoints.Any(w => w.isMoveEndNode);
        bool openEnd = !Looping && !targetPath.waypoints[n - 1].isMoveEndNode;
        if (!anyEnd || openEnd)
        {
            _pathBroken = true;
            Log.Error($"{name}: path {targetPath.name} {(anyEnd ? "does not loop and its last waypoint is no move end" : "has no move end")}; its last waypoint ends the drives");
        }
    }

    protected override void OnDestroy()
    {
        RewindStack.Instance?.onRewindFinishedEvent.RemoveListener(OnRewindFinished);
        ReleaseZapHold();
        ReturnTiles();
        if (moveEvent.IsValid) moveEvent.Release();
    }

    // ---- the turn ---------------------------------------------------------------------------

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        executing = true;
        var oca = new OnCompleteAction();
        oca.AddListener(EndOfTurn);
        if (onEndTurn is not null) oca.AddListener(onEndTurn.Invoke);
        _turn = oca;
        InitialiseTraversal(oca);
        executing = false;
    }

    void EndOfTurn()
    {
        _turn = null;
        StartGrid();
        if (string.IsNullOrEmpty(act94FmodEvent)) return;
        if (moveEvent.IsValid) moveEvent.Release();
        moveEvent = AudioSystem.CreateInstance(act94FmodEvent);
        act94FmodEvent = "";
    }

    void Push(GameObject owner, Action undo) =>
        RewindStack.Instance?.AddActionToStack(owner, (_, done, _) =>
        {
            undo();
            done.Invoke();
        }, false);

    public void InitialiseTraversal(OnCompleteAction oca)
    {
        int before = currentIndex;
        Push(gameObject, () =>
        {
            currentIndex = before;
            StartGrid();
        });
        currentIndex = nextWaypoint;
        if (nextWaypoint >= Count)
        {
            if (Looping && Count > 0) currentIndex = 0;
            else
            {
                LeaveLevel();
                oca.Invoke();
                return;
            }
        }
        if (currentIndex < Count && gameObject.activeInHierarchy) StartRoutine(RotateToFaceDirection(oca));
        else oca.Invoke();
    }

    // the end of a one-way path: the robot hands its tiles back, gives up its cell and switches off
    void LeaveLevel()
    {
        ReturnTiles();
        LevelManager.Instance?.DeRegisterInvalidTransform(HeldCell);
        gameObject.SetActive(false);
        Push(gameObject, () =>
        {
            gameObject.SetActive(true);
            LevelManager.Instance?.RegisterInvalidTransform(HeldCell);
            StartGrid();
        });
    }

    /// <summary>A turn on the spot, recorded as one step.</summary>
    IEnumerator Turn(Vector3 target, GameObject owner)
    {
        var start = transform.rotation;
        var goal = Quat.LookRotation(target - transform.position + new Vector3(0.001f, 0f, 0f), transform.up);
        var turn = new UndoableStep(owner, rotationDuration, s => transform.rotation = Quat.Slerp(start, goal, s)).Play();
        while (!turn.IsCompleted) yield return null;
    }

    bool Facing(Vector3 target) => MathF.Abs(Vec.Angle(transform.forward, target - transform.position)) <= forwardAngleCheck;

    public IEnumerator RotateToFaceDirection(OnCompleteAction oca)
    {
        turing = true;
        var target = WaypointAt(currentIndex);
        if (!Facing(target))
        {
            if (!string.IsNullOrEmpty(rotateFmodEvent)) AudioSystem.PlayOneShot(rotateFmodEvent, transform.position);
            yield return Turn(target, RideOwner());
        }
        turing = false;
        if (gameObject.activeInHierarchy) movementHandle = StartRoutine(TraversePath(oca));
    }

    public IEnumerator TraversePath(OnCompleteAction oca)
    {
        var start = transform.position;
        var end = WaypointAt(currentIndex);
        float length = Vector3.Distance(start, end);
        float duration = moveSpeed > 0f ? length / moveSpeed : 0f;
        bool hitPlayer = false, hitDynamic = false, slowFired = false;
        if (length > 0f)
        {
            var dir = Vector3.Normalize(end - start);
            var eye = new Vector3(0f, SightHeight, 0f);
            if (Physics.Raycast(start + eye, dir, out var hit, length) && hit.collider is { } c)
            {
                if (c.GetComponentInParent<Player>() is not null) hitPlayer = true;
                else
                {
                    hitDynamic = true;
                    var p = hit.point - eye - 0.5f * dir;
                    end = new Vector3(MathF.Round(p.X, MidpointRounding.AwayFromZero), end.Y, MathF.Round(p.Z, MidpointRounding.AwayFromZero));
                }
            }
        }

        yield return Lean(hitPlayer);

        if (moveEvent.IsValid)
        {
            moveEvent.SetParameter(endMoveFmodParam, 0f);
            moveEvent.Start();
            AudioSystem.AttachInstanceToGameObject(moveEvent, transform);
        }
        robotAnimator.OrNull()?.StartWobble();
        Ramp(0f, 1f);

        var drive = new Drive(start, end, duration);
        _drive = drive;
        var step = new UndoableStep(RideOwner(), duration, s => transform.position = Vector3.Lerp(drive.start, drive.end, s))
        {
            Ease = f => Mathx.SmoothStep(0f, 1f, f),
            Clock = TweenTime.ScaledSquared,
            OnProgress = s =>
            {
                SetZapTelegraph();
                if (slowFired || s <= 0.85f || RewindStack.Instance is { isRewinding: true }) return;
                slowFired = true;
                Ramp(1f, 0f);
            },
            // the rewound drive rocks as it goes and settles at the end
            OnRunStart = () =>
            {
                if (RewindStack.Instance is not { isRewinding: true }) return;
                robotAnimator.OrNull()?.InitialLean(null, false);
                robotAnimator.OrNull()?.StartWobble();
            },
            OnRunEnd = () =>
            {
                if (RewindStack.Instance is not { isRewinding: true }) return;
                robotAnimator.OrNull()?.EndWobble();
                robotAnimator.OrNull()?.LeanBackToInitial(null);
            },
        };
        drive.tween = step.Play();
        while (!drive.tween.IsCompleted) yield return null;
        _drive = null;

        if (moveEvent.IsValid && moveEvent.PlaybackState == PlaybackState.Playing) moveEvent.SetParameter(endMoveFmodParam, 1f);
        robotAnimator.OrNull()?.EndWobble();
        yield return LeanBack();

        LevelManager.Instance?.RegisterInvalidTransform(HeldCell);
        if (hitPlayer || hitDynamic) EndBlocked(oca);
        else ValidateEndOfPath(oca);
    }

    // a blocked leg ends the turn; the next turn drives toward the same waypoint again
    void EndBlocked(OnCompleteAction oca)
    {
        if (nextWaypoint != currentIndex)
        {
            int next = nextWaypoint;
            Push(gameObject, () => nextWaypoint = next);
            nextWaypoint = currentIndex;
        }
        oca.Invoke();
    }

    IEnumerator Lean(bool attack)
    {
        if (!robotAnimator.Alive()) yield break;
        bool done = false;
        var lean = new OnCompleteAction();
        lean.AddListener(() => done = true);
        robotAnimator.InitialLean(lean, attack);
        while (!done && robotAnimator) yield return null;
    }

    IEnumerator LeanBack()
    {
        if (!robotAnimator.Alive()) yield break;
        bool done = false;
        var lean = new OnCompleteAction();
        lean.AddListener(() => done = true);
        robotAnimator.LeanBackToInitial(lean);
        while (!done && robotAnimator) yield return null;
    }

    public void ValidateEndOfPath(OnCompleteAction oca)
    {
        int count = Count;
        if (nextWaypoint >= count)
        {
            int next = nextWaypoint;
            Push(gameObject, () => nextWaypoint = next);
            nextWaypoint = Looping ? 0 : currentIndex;
        }
        if (IsMoveEnd(currentIndex))
        {
            StartRoutine(RotateToFaceNextTarget(oca));
            StartGrid();
            return;
        }
        int index = currentIndex, following = nextWaypoint;
        Push(gameObject, () =>
        {
            nextWaypoint = following;
            currentIndex = index;
        });
        currentIndex++;
        if (Looping && currentIndex >= count) currentIndex = 0;
        nextWaypoint = currentIndex + 1;
        if (Looping && nextWaypoint >= count) nextWaypoint = 0;
        StartRoutine(RotateToFaceDirection(oca));
    }

    public IEnumerator RotateToFaceNextTarget(OnCompleteAction oca)
    {
        turing = true;
        int t = currentIndex + 1 >= Count ? 0 : currentIndex + 1;
        var target = WaypointAt(t);
        if (!Facing(target)) yield return Turn(target, gameObject);
        turing = false;
        ShutdownTraversal(oca);
    }

    public void ShutdownTraversal(OnCompleteAction oca)
    {
        int next = nextWaypoint;
        nextWaypoint = currentIndex + 1;
        if (Count < currentIndex + 1) nextWaypoint = Looping ? 0 : currentIndex;
        StartGrid();
        Push(gameObject, () => nextWaypoint = next);
        oca.Invoke();
    }

    /// <summary>
    /// Stops the robot where it is. A drive cut short ends as a blocked one: its part driven is an undo step, the robot
    /// holds the cell it stands on and the turn completes.
    /// </summary>
    public void StopMovement()
    {
        if (moveEvent.IsValid && moveEvent.PlaybackState == PlaybackState.Playing) moveEvent.SetParameter(endMoveFmodParam, 1f);
        bool driving = movementHandle.IsRunning;
        if (driving) StopRoutine(movementHandle);
        robotAnimator.OrNull()?.EndWobble();
        robotAnimator.OrNull()?.LeanBackToInitial(new OnCompleteAction());
        if (!driving) return;
        if (_drive is { } drive)
        {
            drive.tween?.Cancel();
            var start = drive.start;
            var here = transform.position;
            float part = MathF.Min(drive.tween?.Elapsed ?? 0f, drive.duration);
            new UndoableStep(RideOwner(), part, s => transform.position = Vector3.Lerp(start, here, s)).Record();
            _drive = null;
        }
        LevelManager.Instance?.RegisterInvalidTransform(HeldCell);
        if (_turn is { } turn) EndBlocked(turn);
    }

    // ---- wheel shader -----------------------------------------------------------------------

    void Ramp(float from, float to) =>
        Tween.Play(RampSeconds, f => MoveForShader(Mathx.SmoothStep(from, to, f)), null, TweenTime.ScaledSquared, UndoableStep.LevelTag, gameObject);

    public void ToWalkAnim() => Ramp(0f, 1f);
    public void StopWalkAnim() => Ramp(1f, 0f);
    public void ToReverseWalkAnim() => Ramp(0f, -1f);
    public void StopReverseWalkAnim() => Ramp(-1f, 0f);
}
