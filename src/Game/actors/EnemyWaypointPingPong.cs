namespace Ostrevane;

/// <summary>
/// A mover that travels back and forth along a waypoint path: in each world turn it moves waypoint by waypoint,
/// turning on the spot where the next one lies off its heading, until it reaches a move end; it reverses at either end
/// of the path. Each turn and move is an undo step that also gives back the index and direction it left from.
/// </summary>
public class EnemyWaypointPingPong : Enemy
{
    public enum EDirection { Forward = 0, Backward = 1 }

    const float TurnAngle = 10f;
    const float TurnSeconds = 0.15f;

    public EDirection direction = EDirection.Forward;
    public int currentIndex;
    public WaypointPath? targetPath;
    /// <summary>Seconds per unit of distance.</summary>
    public float moveSpeed;
    public int startingOffset;
    public bool useRotation = true;
    public bool IsLaserWallMoveSFX;
    public string FmodMoveSFX = "event:/SFX/Global/Laser/Object_Laser_Wall_Move";

    [NonSerialized] bool _pathBroken;

    public EnemyWaypointPingPong()
    {
        affectPlayerGrid = true;
        validEntity = true;
    }

    protected int Count => targetPath.Alive() ? targetPath.waypoints.Count : 0;

    /// <summary>A move of one world turn ends here; on a path without move ends every waypoint ends one.</summary>
    protected bool IsMoveEnd(int i) => _pathBroken || (i >= 0 && i < Count && targetPath!.waypoints[i].isMoveEndNode);

    protected override void OnCreate()
    {
        base.OnCreate();
        StartMover();
    }

    /// <summary>The mover's own part of the creation step.</summary>
    protected void StartMover()
    {
        if (Application.isDevelopmentBuild && targetPath.Alive() && !targetPath.pingpong) Log.Error("Waypoint Path not configured for ping pong");
        currentIndex = startingOffset;
        CheckPath();
    }

    // a path the level data got wrong is said once; it then moves one waypoint a turn, or not at all
    void CheckPath()
    {
        if (Count < 2) Log.Error($"{name}: a ping-pong path needs two waypoints; it stays where it is");
        else if (!targetPath!.waypoints.Any(w => w.isMoveEndNode))
        {
            _pathBroken = true;
            Log.Error($"{name}: path {targetPath.name} has no move end; each move ends at the next waypoint");
        }
    }

    public override void Attack() { }

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        executing = true;
        var oca = new OnCompleteAction();
        oca.AddListener(() => executing = false);
        if (onEndTurn is not null) oca.AddListener(onEndTurn.Invoke);
        StartRoutine(MoveActionInternal(oca));
    }

    public IEnumerator MoveActionInternal(OnCompleteAction oca)
    {
        if (IsLaserWallMoveSFX && !string.IsNullOrEmpty(FmodMoveSFX)) AudioSystem.PlayOneShotAttached(FmodMoveSFX, gameObject);
        int count = Count;
        // a back-and-forth lap at most, so no path can hold the world turn
        for (int segment = 0; count >= 2 && segment < 2 * (count - 1); segment++)
        {
            yield return Segment();
            if (IsMoveEnd(currentIndex)) break;
        }
        oca.Invoke();
    }

    IEnumerator Segment()
    {
        int previousIndex = currentIndex;
        var previousDirection = direction;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            currentIndex = previousIndex;
            direction = previousDirection;
            done?.Invoke();
        }, false);
        int next = direction == EDirection.Forward ? currentIndex + 1 : currentIndex - 1;
        if (next >= Count)
        {
            direction = EDirection.Backward;
            currentIndex = next - 2;
        }
        else if (next < 0)
        {
            direction = EDirection.Forward;
            currentIndex = next + 2;
        }
        else currentIndex = next;

        var start = transform.position;
        var end = targetPath!.waypoints[currentIndex].postion;
        if (useRotation && MathF.Abs(Vec.Angle(transform.forward, end - start)) > TurnAngle)
        {
            var from = transform.rotation;
            var to = Quat.LookRotation(new Vector3(end.X - start.X + 0.001f, end.Y - start.Y, end.Z - start.Z), transform.up);
            var turn = new UndoableStep(gameObject, TurnSeconds, s => transform.rotation = Quat.Slerp(from, to, s))
            { Clock = TweenTime.ScaledSquared }.Play();
            while (!turn.IsCompleted) yield return null;
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        var move = new UndoableStep(gameObject, Vector3.Distance(start, end) * moveSpeed, s => transform.position = Vector3.Lerp(start, end, s))
        {
            Ease = f => Mathx.SmoothStep(0f, 1f, f),
            Clock = TweenTime.ScaledSquared,
        }.Play();
        while (!move.IsCompleted) yield return null;
    }
}
