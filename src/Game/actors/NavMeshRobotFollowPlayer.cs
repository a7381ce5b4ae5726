using System.Collections;
using Mindpaw.Engine.Navigation;

namespace Ostrevane;

/// <summary>
/// A chaser that plans over the navigation surface rather than the grid graph. Nothing steps it by itself: the level
/// wires <see cref="UpdatePosition"/> and <see cref="Stun"/> to its own events. Each move, turn and stun change is an
/// undo step; while it travels it holds the level busy, so no card or rewind cuts its travel short.
/// </summary>
public class NavMeshRobotFollowPlayer : ScriptBehaviour
{
    /// <summary>A limit this large or more means paths are never shortened.</summary>
    const float Unlimited = 100f;
    const float StraightAngle = 2.5f;

    [NonSerialized] public NavAgent? agent;
    [NonSerialized] public Transform? player;
    [NonSerialized] public Vector3 previousPlayerPos;
    [NonSerialized] public Vector3[] corners = [];
    public float movementSpeed = 2f;
    public float rotationSpeed = 2f;
    [NonSerialized] public bool moving;
    public Transform? validityTransform;
    [NonSerialized] public Vector3 previousPosition;
    public float maxTravelDistance = Unlimited;
    public bool useStun;
    public int internalStunTurns;

    [NonSerialized] readonly NavPath _path = new();
    [NonSerialized] LevelManager? _heldLevel;

    public bool Moving => moving;

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        player = Player.Instance is { } cat && cat ? cat.transform : null;
        if (validityTransform.Alive()) previousPosition = validityTransform.position;
        if (LevelManager.Instance is { } level)
        {
            if (validityTransform.Alive()) level.RegisterValidTransform(validityTransform);
            level.DeRegisterInvalidTransform(transform);
        }
    }

    // switched off mid-travel: its routine is gone, so is its hold on the level
    protected override void OnDisable()
    {
        moving = false;
        Release();
    }

    protected override void OnDestroy()
    {
        if (validityTransform.Alive()) LevelManager.Instance?.DeRegisterValidTransform(validityTransform);
        Release();
    }

    /// <summary>One step: a stunned one only counts down; otherwise it plans a path to the cat and travels it.</summary>
    public void UpdatePosition()
    {
        Log.Dev($"{name}: {internalStunTurns} stunned turns left");
        if (internalStunTurns > 0)
        {
            internalStunTurns--;
            Push((_, done, _) =>
            {
                internalStunTurns++;
                done.Invoke();
            });
            return;
        }
        // one travel at a time
        if (moving) return;
        if (!player.Alive() && Player.Instance is { } cat && cat) player = cat.transform;
        var catAt = player.Alive() ? player.position : transform.position;
        corners = [];
        if (NavGrid.SamplePosition(catAt, out var hit, 100f, NavGrid.AllAreas))
        {
            var target = new Vector3(MathF.Round(hit.position.X, MidpointRounding.AwayFromZero), hit.position.Y, MathF.Round(hit.position.Z, MidpointRounding.AwayFromZero));
            bool found = agent.Alive() ? agent.CalculatePath(target, _path) : NavGrid.CalculatePath(transform.position, target, _path);
            if (found) corners = Cut(_path.corners.Select(c => new Vector3(MathF.Round(c.X, MidpointRounding.AwayFromZero), c.Y, MathF.Round(c.Z, MidpointRounding.AwayFromZero))).ToArray(), maxTravelDistance);
        }
        previousPlayerPos = catAt;
        StartRoutine(MoveAlongPath());
    }

    /// <summary>The corners up to <paramref name="limit"/> along them (the last one moved onto its leg), repeats dropped.</summary>
    public static Vector3[] Cut(Vector3[] points, float limit)
    {
        var list = points.ToList();
        if (limit < Unlimited)
        {
            float length = 0f;
            for (int i = 1; i < list.Count; i++)
            {
                float leg = Vector3.Distance(list[i - 1], list[i]);
                if (length + leg > limit)
                {
                    list[i] = list[i - 1] + Vector3.Normalize(list[i] - list[i - 1]) * (limit - length);
                    // the legs past the limit are not walked
                    list.RemoveRange(i + 1, list.Count - i - 1);
                    break;
                }
                length += leg;
            }
        }
        return list.Distinct().ToArray();
    }

    public IEnumerator MoveAlongPath()
    {
        moving = true;
        Hold();
        foreach (var corner in corners.ToArray())
        {
            var toCorner = corner - transform.position;
            float a = Vec.Angle(transform.forward, toCorner);
            if (toCorner.LengthSquared() > 1e-8f && a > StraightAngle)
            {
                var start = transform.rotation;
                var goal = Quat.LookRotation(new Vector3(toCorner.X + 0.001f, toCorner.Y, toCorner.Z), transform.up);
                float turnTime = rotationSpeed > 0f ? a / rotationSpeed : 0f;
                float t = 0f;
                while (t < turnTime)
                {
                    t += Time.deltaTime * Time.timeScale;
                    transform.rotation = Quat.Slerp(start, goal, t / turnTime);
                    yield return null;
                }
                transform.rotation = goal;
                Push((_, done, skip) => RewindRotate(start, goal, done, skip));
            }
            var from = transform.position;
            float travel = movementSpeed > 0f ? Vector3.Distance(from, corner) / movementSpeed : 0f;
            float timer = 0f;
            while (timer < travel)
            {
                timer += Time.deltaTime;
                transform.position = from + (corner - from) * Mathx.Clamp01(timer / travel);
                yield return null;
            }
            transform.position = corner;
            Push((_, done, skip) => RewindMove(from, corner, done, skip));
        }
        if (validityTransform.Alive()) previousPosition = validityTransform.position;
        moving = false;
        Release();
    }

    /// <summary>The undo of a move: back from <paramref name="ogEnd"/> to <paramref name="ogStart"/> in a third of the time.</summary>
    public Tween RewindMove(Vector3 ogStart, Vector3 ogEnd, OnCompleteAction done, bool skip) =>
        new UndoableStep(gameObject, movementSpeed > 0f ? Vector3.Distance(ogStart, ogEnd) / movementSpeed : 0f,
            s => transform.position = ogStart + (ogEnd - ogStart) * s).Rewind(done, skip);

    /// <summary>The undo of a turn: back from <paramref name="ogEnd"/> to <paramref name="ogStart"/> in a third of the time.</summary>
    public Tween RewindRotate(Quaternion ogStart, Quaternion ogEnd, OnCompleteAction done, bool skip) =>
        new UndoableStep(gameObject, rotationSpeed > 0f ? Quat.Angle(ogStart, ogEnd) / rotationSpeed : 0f,
            s => transform.rotation = Quat.Slerp(ogStart, ogEnd, s)) { Clock = TweenTime.ScaledSquared }.Rewind(done, skip);

    /// <summary>Stuns the robot for that many steps (with <see cref="useStun"/> only).</summary>
    public void Stun(int turnDuration)
    {
        Log.Dev("STUN");
        if (!useStun) return;
        int before = internalStunTurns;
        internalStunTurns = turnDuration;
        Push((_, done, _) =>
        {
            internalStunTurns = before;
            done.Invoke();
        });
    }

    void Push(Action<GameObject, OnCompleteAction, bool> undo) => RewindStack.Instance?.AddActionToStack(gameObject, undo, false);

    void Hold()
    {
        if (_heldLevel is not null || LevelManager.Instance is not { } level) return;
        _heldLevel = level;
        level.IncrementCurrentWorldTurnObjectCount();
    }

    void Release()
    {
        if (_heldLevel is null) return;
        if (_heldLevel) _heldLevel.DecrementCurrentWorldTurnObjectCount();
        _heldLevel = null;
    }
}
