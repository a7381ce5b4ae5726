namespace Ostrevane;

/// <summary>
/// A box riding a waypoint path: in each world turn it turns toward its next waypoint where needed and slides there,
/// waypoint after waypoint, until it reaches a move end; off the end of a path that does not loop it vanishes. It
/// shows the cells of its next move as preview markers. Every turn, slide and vanishing is an undo step that also
/// gives back the indices the box held before it.
/// </summary>
public class ConveyerBoxBehaviour : Enemy
{
    const float FadeSeconds = 0.25f;

    public int currentIndex;
    public int nextWaypoint;
    public WaypointPath? targetPath;
    public GameObject? moveGridPrefab;
    [NonSerialized] public List<GameObject> moveGrids = new();
    public int actionListOffset;
    /// <summary>Seconds per unit of distance.</summary>
    public float moveSpeed;
    public float rotationDuration = 0.5f;
    public float forwardAngleCheck = 10f;
    public int disableIndex = -1;
    [NonSerialized] public bool isExecuting;

    [NonSerialized] RoutineHandle _preview;
    [NonSerialized] bool _pathBroken;

    int Count => targetPath.Alive() ? targetPath.waypoints.Count : 0;
    bool Looping => targetPath.Alive() && targetPath.looping;
    bool PingPong => targetPath.Alive() && targetPath.pingpong;
    Vector3 WaypointAt(int i) => targetPath!.waypoints[i].postion;

    /// <summary>A slide of one world turn ends here; a path without move ends ends each slide at its next waypoint.</summary>
    bool IsMoveEnd(int i) => _pathBroken || (i >= 0 && i < Count && targetPath!.waypoints[i].isMoveEndNode);

    protected override void OnCreate()
    {
        base.OnCreate();
        CheckPath();
        currentIndex = actionListOffset;
        nextWaypoint = actionListOffset + 1;
        if (nextWaypoint >= Count) nextWaypoint = Looping ? 0 : actionListOffset;
        LevelManager.Instance?.RegisterInvalidTransform(transform);
        SetWSGrid();
    }

    // a path the level data got wrong is said once; its slides then end at each waypoint
    void CheckPath()
    {
        if (Count == 0)
        {
            Log.Error($"{name}: its path has no waypoints; it stays where it is");
            return;
        }
        bool anyEnd = targetPath!.waypoints.Any(w => w.isMoveEndNode);
        bool openEnd = !Looping && !targetPath.waypoints[^1].isMoveEndNode;
        if (anyEnd && !openEnd) return;
        _pathBroken = true;
        Log.Error($"{name}: path {targetPath.name} {(anyEnd ? "does not loop and its last waypoint is no move end" : "has no move end")}; each slide ends at the next waypoint");
    }

    protected override void OnDestroy()
    {
        Routines.Kill(_preview);
        foreach (var m in moveGrids) if (m) Destroy(m);
        moveGrids.Clear();
    }

    public override void Attack() { }

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        isExecuting = true;
        Log.Dev("EXECUTING OBJECT");
        var oca = new OnCompleteAction();
        if (onEndTurn is not null) oca.AddListener(onEndTurn.Invoke);
        oca.AddListener(() => isExecuting = false);
        if (Count == 0 || nextWaypoint >= Count && !Looping)
        {
            // off the end (or nowhere to go): the whole step runs in this pass
            if (Count > 0) Vanish();
            SetWSGrid();
            oca.Invoke();
            return;
        }
        StartRoutine(MoveActionInternal(oca));
    }

    void Vanish()
    {
        var before = Indices;
        currentIndex = nextWaypoint;
        disableIndex = currentIndex;
        LevelManager.Instance?.DeRegisterInvalidTransform(transform);
        gameObject.SetActive(false);
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            if (this)
            {
                gameObject.SetActive(true);
                Indices = before;
                LevelManager.Instance?.RegisterInvalidTransform(transform);
                SetWSGrid();
            }
            done?.Invoke();
        }, false);
    }

    (int current, int next, int disabled) Indices
    {
        get => (currentIndex, nextWaypoint, disableIndex);
        set => (currentIndex, nextWaypoint, disableIndex) = value;
    }

    public IEnumerator MoveActionInternal(OnCompleteAction oca)
    {
        int count = Count;
        var turnStart = Indices;
        currentIndex = nextWaypoint >= count ? 0 : nextWaypoint;
        // one lap at most, so a path the data got wrong cannot hold the world turn
        for (int segment = 0; segment < count; segment++)
        {
            var before = segment == 0 ? turnStart : Indices;
            yield return MoveSegment(before);
            if (nextWaypoint >= count) nextWaypoint = Looping ? 0 : currentIndex;
            if (IsMoveEnd(currentIndex) || !Looping && currentIndex + 1 >= count) break;
            currentIndex = currentIndex + 1 >= count ? 0 : currentIndex + 1;
            nextWaypoint = currentIndex + 1 >= count && Looping ? 0 : currentIndex + 1;
        }
        nextWaypoint = currentIndex + 1;
        if (nextWaypoint > count) nextWaypoint = Looping ? 0 : currentIndex;
        SetWSGrid();
        oca.Invoke();
    }

    // one slide to waypoint currentIndex, with a turn first when it lies off the heading; its undo gives back the
    // indices held before it once the box is back
    IEnumerator MoveSegment((int, int, int) before)
    {
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            if (this)
            {
                Indices = before;
                SetWSGrid();
            }
            done?.Invoke();
        }, false);
        var start = transform.position;
        var end = WaypointAt(currentIndex);
        if (MathF.Abs(Vec.Angle(transform.forward, end - start)) > forwardAngleCheck)
        {
            var from = transform.rotation;
            var to = Quat.LookRotation(new Vector3(end.X - start.X + 0.001f, end.Y - start.Y, end.Z - start.Z), transform.up);
            var turn = new UndoableStep(gameObject, rotationDuration, s => transform.rotation = Quat.Slerp(from, to, s))
            { Clock = TweenTime.ScaledSquared }.Play();
            while (!turn.IsCompleted) yield return null;
        }
        var slide = new UndoableStep(gameObject, Vector3.Distance(start, end) * moveSpeed, s => transform.position = Vector3.Lerp(start, end, s))
        {
            Ease = f => Mathx.SmoothStep(0f, 1f, f),
            Clock = TweenTime.ScaledSquared,
        }.Play();
        while (!slide.IsCompleted) yield return null;
    }

    /// <summary>Rebuilds the preview markers; a rebuild ends the one still running and takes over its markers.</summary>
    public void SetWSGrid()
    {
        Routines.Kill(_preview);
        _preview = Routines.Run(RebuildPreview(), UndoableStep.LevelTag);
    }

    IEnumerator RebuildPreview()
    {
        moveGrids.RemoveAll(m => !m);
        if (moveGrids.Count > 0)
        {
            var sprites = moveGrids.SelectMany(m => m.GetComponentsInChildren<SpriteRenderer>(true)).Select(r => (r, r.color)).ToList();
            for (float t = 0f; t < FadeSeconds;)
            {
                t += Time.deltaTime;
                float k = Mathx.Clamp01(t / FadeSeconds);
                foreach (var (r, c) in sprites)
                    if (r) r.color = new Color(c.r, c.g, c.b, c.a * (1f - k));
                yield return null;
            }
            foreach (var m in moveGrids) if (m) Destroy(m);
            moveGrids.Clear();
        }
        if (!this || !gameObject.activeInHierarchy || moveGridPrefab is not { } prefab || !prefab || Count == 0) yield break;
        if (nextWaypoint >= Count && !Looping && !PingPong) yield break;
        var from = transform.position;
        int index = nextWaypoint >= Count ? 0 : nextWaypoint;
        for (int segment = 0; segment < Count; segment++)
        {
            var to = WaypointAt(index);
            float length = Vector3.Distance(from, to);
            var dir = length > 0f ? (to - from) / length : Vector3.Zero;
            for (int u = 1; u <= (int)MathF.Floor(length + 1e-3f); u++)
            {
                var marker = Instantiate(prefab, from + dir * u, Quaternion.Identity);
                marker.AddComponent<HazzardSpriteOwnerDebug>().owner = gameObject;
                moveGrids.Add(marker);
            }
            if (IsMoveEnd(index)) break;
            from = to;
            index++;
            if (index >= Count)
            {
                if (!Looping) break;
                index = 0;
            }
        }
    }
}
