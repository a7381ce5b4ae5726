/*
 * Moves a robot toward the cat or another target in steps that can be undone. UpdatePosition is
 * the entry for a turn: it spends a stun turn, walks the path CalculatePathToPosition left in
 * tempCachedPath, or asks the seeker for a path and walks once OnCompletePath gets it. Both routes
 * shape the nodes through PointsFor into corners, which MoveAlongPath then follows. Stun never
 * touches a running walk directly; it sets internalStunTurns, and the walk polls stunned and ends
 * itself. Start has to run before a walk with an animator, because it adds the animComplete
 * listener that the walk's waits depend on.
 */
using System.Collections;
using Mindpaw.Engine.Navigation;

namespace Ostrevane;

/// <summary>
/// The chaser robot: hunts the cat over the level's grid graph. Its path to a target becomes a short list of whole-cell
/// corners, straight runs merged and cut to <see cref="maxTravelDistance"/>; each world turn it walks them, turning on
/// the spot where the direction changes, or, while stunned, only counts its stun down. Every walk, turn and stun change
/// is an undo step.
/// </summary>
public class GridGraphRobotFollowPlayer : ScriptBehaviour
{
    /// <summary>Legs this close to the robot's heading (degrees) are walked without a turn; corners this close to each other merge.</summary>
    const float StraightAngle = 2.5f;
    /// <summary>
    /// Corners no farther than this are skipped. That covers the path's own start node, which
    /// PointsFor keeps when the path is short enough not to be cut.
    /// </summary>
    const float ReachedDistance = 0.1f;

    public Transform? player;
    public bool isFriendlyRobot;
    [NonSerialized] public Vector3[] corners = [];
    public float movementSpeed = 2f;
    public float rotationSpeed = 2f;
    public float angryDistance;
    [NonSerialized] public bool moving;
    public Transform? validityTransform;
    public float maxTravelDistance = 3f;
    public bool useStun;
    /// <summary>
    /// World turns left, spent only in UpdatePosition. That method looks at this count alone, while
    /// a walk stops only for stunned, which needs useStun as well.
    /// </summary>
    public int internalStunTurns;
    public EngineEvent onRobotInitialMove = new();
    [NonSerialized] public bool hasMoved;
    public EngineEvent onRobotStun = new();
    [NonSerialized] public Seeker? seeker;
    public ParticleSystem? stunFX;
    public string stunShaderValue = "_Bring_in";
    public string confusedShaderValue = "_Confused";
    public string stunColourValue = "_Color_2";
    public string angryboiValue = "_Angry";
    public AnimationCurve stunMaterialCurve = AnimationCurve.Linear(0, 0, 0.5f, 1);
    [NonSerialized] public Material[] robotStunMat = [];
    [NonSerialized] public Material? faceMaterial;
    public Color stunColour = new(0, 0, 1, 1);
    public Color defaultColour = new(1, 0, 0, 1);
    public RobotAniamtor? robotAnimator;
    /// <summary>
    /// Filled by CalculatePath and emptied by the walk that uses it, so a cached path is walked
    /// once and the next turn plans afresh.
    /// </summary>
    [NonSerialized] public List<Vector3> tempCachedPath = new();
    public string FMODMoveEvent = "";
    public string FMODTurnEvent = "";
    public string FMODEndMoveEventParam = "Robot_Move";
    public string FMODStunnedEvent = "event:/SFX/Global/Robots/Chaser/Robot_Chaser_Confused_Blink";
    [NonSerialized] public EventInstance FMODmoveEventInstance;
    /// <summary>
    /// Handshake with the animator: set to false just before an animation starts, set to true by
    /// the animComplete listener, polled by WaitForAnim. Resetting it after the start could lose a
    /// completion that comes at once.
    /// </summary>
    [NonSerialized] public bool animfinished;
    [NonSerialized] public OnCompleteAction animComplete = new();
    /// <summary>
    /// True from the forward lean at the start of a leg until LeanBack has finished, so a leg that
    /// needs no turn carries on without leaning again.
    /// </summary>
    [NonSerialized] public bool leaning;

    /// <summary>
    /// Kept because the walk runs through Routines.Run rather than StartRoutine, and OnDestroy has
    /// to kill it by handle.
    /// </summary>
    [NonSerialized] RoutineHandle _walk;

    public bool Moving => moving;
    public bool stunned => useStun && internalStunTurns > 0;
    public List<Vector3> GetCachedPath => tempCachedPath;

    protected override void Start()
    {
        seeker = GetComponent<Seeker>();
        if (LevelManager.Instance is { } level)
        {
            if (validityTransform.Alive()) level.RegisterValidTransform(validityTransform);
            level.RegisterInvalidTransform(transform);
        }
        // The cat may not exist yet when the robot starts, so the lookup is retried once a frame
        // until it does.
        StartRoutine(WaitToCachePlayer());
        CollectMaterials();
        animComplete.AddListener(() => animfinished = true);
        if (!string.IsNullOrEmpty(FMODMoveEvent))
        {
            FMODmoveEventInstance = AudioSystem.CreateInstance(FMODMoveEvent);
            if (FMODmoveEventInstance.IsValid) AudioSystem.AttachInstanceToGameObject(FMODmoveEventInstance, transform);
        }
        LevelManager.Instance?.AiManager.AddGridGraphRobotToCache(this);
    }

    protected override void OnDestroy()
    {
        Routines.Kill(_walk);
        // The killed walk can no longer reach its own last line, so the flag is lowered here.
        moving = false;
        if (LevelManager.Instance is { } level)
        {
            if (validityTransform.Alive()) level.DeRegisterValidTransform(validityTransform);
            level.DeRegisterInvalidTransform(transform);
        }
        if (FMODmoveEventInstance.IsValid) FMODmoveEventInstance.Release();
    }

    IEnumerator WaitToCachePlayer()
    {
        while (Player.Instance is not { } cat || !cat) yield return null;
        player = Player.Instance!.transform;
    }

    /// <summary>
    /// Shared materials are tested first, so r.materials is read only on renderers that carry one
    /// of the two properties. A friendly robot returns before the results are stored, which leaves
    /// ShowFace and SetStunLook with nothing to change.
    /// </summary>
    void CollectMaterials()
    {
        var stun = new List<Material>();
        var face = new List<Material>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
        {
            var shared = r.sharedMaterials;
            bool hasStun = shared.Any(m => m is not null && m.HasProperty(stunShaderValue));
            bool hasFace = shared.Any(m => m is not null && m.HasProperty(confusedShaderValue));
            if (!hasStun && !hasFace) continue;
            foreach (var m in r.materials)
            {
                if (m is null) continue;
                if (hasStun && m.HasProperty(stunShaderValue)) stun.Add(m);
                if (hasFace && m.HasProperty(confusedShaderValue)) face.Add(m);
            }
        }
        if (isFriendlyRobot) return;
        robotStunMat = stun.ToArray();
        faceMaterial = face.FirstOrDefault();
    }

    /// <summary>
    /// Falls back from the cached transform to the live player, then to the robot's own position,
    /// so a missing cat gives a distance of 0 rather than a null error.
    /// </summary>
    Vector3 CatPosition => player.Alive() ? player.position : Player.Instance is { } cat && cat ? cat.transform.position : transform.position;

    // ---- paths ------------------------------------------------------------------------------

    /// <summary>Computes and caches the path to <paramref name="pos"/>; the routine ends once it is known, or known to be empty.</summary>
    public virtual RoutineHandle CalculatePathToPosition(Vector3 pos) => Routines.Run(CalculatePath(pos));

    IEnumerator CalculatePath(Vector3 pos)
    {
        // Old results go first, so a search that fails or finds nothing leaves an empty cache and
        // not the previous target's path.
        tempCachedPath.Clear();
        corners = [];
        if (!seeker.Alive()) seeker = GetComponent<Seeker>();
        if (!seeker.Alive()) yield break;
        bool answered = false;
        seeker.StartPath(transform.position, pos, path =>
        {
            OnPathToPositionCompleted(path);
            answered = true;
        });
        while (true)
        {
            // Tested before answered, so a path that has arrived is stored before the routine can
            // end, and an answer given within StartPath itself costs no extra frame.
            if (corners.Length > 0)
            {
                tempCachedPath = corners.Distinct().ToList();
                yield break;
            }
            // a path without nodes, or a robot or requester gone, leaves nothing to wait for
            if (answered || !this || !seeker.Alive()) yield break;
            yield return null;
        }
    }

    void OnPathToPositionCompleted(GridPath path) => corners = CalulatePointsForPath(path);

    void OnCompletePath(GridPath path)
    {
        // The answer can come after the robot is destroyed; starting a walk then would touch a
        // dead transform.
        if (!this) return;
        corners = CalulatePointsForPath(path);
        StartWalk();
    }

    public void ClearPathCache() => tempCachedPath?.Clear();

    /// <summary>The path's nodes as whole cells, straight runs merged, cut to <see cref="maxTravelDistance"/>.</summary>
    public Vector3[] CalulatePointsForPath(GridPath path) => PointsFor(path.vectorPath, maxTravelDistance);

    /// <summary>Whole-cell corners of a node list: straight runs merged and the walk cut to <paramref name="maxTravel"/> (0 or less: no limit).</summary>
    public static Vector3[] PointsFor(IEnumerable<Vector3> nodes, float maxTravel)
    {
        // Only X and Z go to whole cells; Y keeps the height of the node.
        var p = nodes.Select(v => new Vector3(RoundHalfUp(v.X), v.Y, RoundHalfUp(v.Z))).ToList();
        bool removed = true;
        while (removed)
        {
            removed = false;
            for (int i = 0; i + 2 < p.Count; i++)
            {
                // Drops the middle of three points when the heading changes by less than
                // StraightAngle, then scans again from the start because the indices have shifted.
                // In X and Z, (0,0), (1,0), (2,0), (2,1) loses (1,0); the 90 degree corner at
                // (2,0) stays. Each pass shortens the list, so the loop ends.
                if (Vec.Angle(p[i + 2] - p[i + 1], p[i + 1] - p[i]) >= StraightAngle) continue;
                p.RemoveAt(i + 1);
                removed = true;
                break;
            }
        }
        if (maxTravel > 0f && p.Count >= 2)
        {
            float sum = 0f;
            for (int j = 0; j + 1 < p.Count; j++)
            {
                float leg = Vector3.Distance(p[j], p[j + 1]);
                // The leg that would pass the limit is shortened to what is left of it, and later
                // points go. With a limit of 3 and points (0,0), (2,0), (2,4), the first leg uses
                // 2, so the last point becomes (2,1). GetRange(1, j + 1) also drops the start,
                // giving (2,0), (2,1). A walk of exactly the limit is not cut.
                if (sum + leg > maxTravel)
                {
                    p[j + 1] = p[j] + Vector3.Normalize(p[j + 1] - p[j]) * (maxTravel - sum);
                    p = p.GetRange(1, j + 1);
                    break;
                }
                sum += leg;
            }
        }
        // If the limit is used up exactly at a corner, the cut leg has length 0 and repeats that
        // corner; Distinct removes the copy.
        return p.Distinct().ToArray();
    }

    /// <summary>
    /// Halves go away from zero, so 2.5 gives 3 and -2.5 gives -3. The default rounding of MathF
    /// goes to the even number and would put 0.5 and 1.5 two cells apart, at 0 and 2.
    /// </summary>
    static float RoundHalfUp(float v) => MathF.Round(v, MidpointRounding.AwayFromZero);
    static Vector3 Snap(Vector3 v) => new(RoundHalfUp(v.X), v.Y, RoundHalfUp(v.Z));
    /// <summary>
    /// Rounds the height too, unlike Snap; used when a stun is noticed at the end of a leg.
    /// </summary>
    static Vector3 Whole(Vector3 v) => new(RoundHalfUp(v.X), RoundHalfUp(v.Y), RoundHalfUp(v.Z));

    // ---- the world-turn step ----------------------------------------------------------------

    /// <summary>The world-turn step: a stunned robot counts down; a free one walks its cached path, or a fresh one to the cat.</summary>
    public virtual void UpdatePosition()
    {
        // The undo below captures this copy, so it restores the exact count whatever the field
        // holds by then.
        int c = internalStunTurns;
        if (c > 0)
        {
            internalStunTurns = c - 1;
            // The turn that spends the last count clears the look but still returns without
            // walking. Stun(2) therefore costs two calls, 2 to 1 and 1 to 0, and the third call
            // walks.
            if (c == 1)
            {
                if (stunFX.Alive()) stunFX.Stop(true);
                ShowFace(false);
                StartRoutine(StunInverseLerp());
            }
            Push((_, done, _) =>
            {
                internalStunTurns = c;
                if (c == 1) ShowFace(true);
                // The effect is stopped only by the turn that ended the stun, so undoing an
                // earlier stunned turn finds it still emitting and does not replay the look.
                if (stunFX.Alive() && !stunFX.isEmitting)
                {
                    stunFX.Play(true);
                    if (isActiveAndEnabled) StartRoutine(StunLerp());
                }
                done.Invoke();
            });
            return;
        }
        // The value is 1 while the cat is farther away than angryDistance and 0 within it. Stunned
        // turns return earlier and leave it as it was.
        if (!isFriendlyRobot && faceMaterial is not null)
            faceMaterial.SetFloat(angryboiValue, Vector3.Distance(transform.position, CatPosition) > angryDistance ? 1f : 0f);
        if (tempCachedPath.Count > 0)
        {
            StartWalk();
            return;
        }
        if (!seeker.Alive()) seeker = GetComponent<Seeker>();
        // No walk starts here; OnCompletePath starts it when the seeker answers.
        seeker?.StartPath(transform.position, CatPosition, OnCompletePath);
    }

    void StartWalk()
    {
        // one walk at a time: a second request while walking is dropped
        if (moving) return;
        _walk = Routines.Run(MoveAlongPath(), UndoableStep.LevelTag);
    }

    /// <summary>
    /// Without a RewindStack nothing is recorded. Each undo ends by invoking done or by handing it
    /// to Rewind, and a new one must do the same to report that it has finished.
    /// </summary>
    void Push(Action<GameObject, OnCompleteAction, bool> undo) => RewindStack.Instance?.AddActionToStack(gameObject, undo, false);

    IEnumerator WaitForAnim()
    {
        while (!animfinished && this) yield return null;
    }

    void SetMoveParam(float value)
    {
        if (FMODmoveEventInstance.IsValid) FMODmoveEventInstance.SetParameter(FMODEndMoveEventParam, value);
    }

    /// <summary>
    /// Runs before every turn on the spot and at the end of a walk. Without an animator the flag is
    /// set at once, so the wait passes straight through.
    /// </summary>
    IEnumerator LeanBack()
    {
        robotAnimator.OrNull()?.EndWobble();
        animfinished = false;
        if (robotAnimator.Alive()) robotAnimator.LeanBackToInitial(animComplete);
        else animfinished = true;
        SetMoveParam(1f);
        yield return WaitForAnim();
        leaning = false;
    }

    public IEnumerator MoveAlongPath()
    {
        // The event fires on the first walk only, but undoing that walk clears the flag, so the
        // next first move fires it again.
        if (!hasMoved)
        {
            onRobotInitialMove.Invoke();
            hasMoved = true;
            Push((_, done, _) =>
            {
                hasMoved = false;
                done.Invoke();
            });
        }
        moving = true;
        if (tempCachedPath.Count > 0)
        {
            corners = tempCachedPath.ToArray();
            tempCachedPath.Clear();
        }
        // The route is fixed here: CalculatePath or a late seeker answer may replace corners
        // during the walk without changing it.
        foreach (var corner in corners.ToArray())
        {
            if (!this) yield break;
            float d = Vector3.Distance(transform.position, corner);
            if (d <= ReachedDistance) continue;
            var toCorner = corner - transform.position;
            float a = Vec.Angle(transform.forward, toCorner);
            if (MathF.Abs(a) > StraightAngle)
            {
                SetMoveParam(1f);
                yield return LeanBack();
                var start = transform.rotation;
                // The small X offset keeps a turn to a corner straight behind along Z from being
                // exactly 180 degrees, where Slerp has no single way round. Even at the shortest
                // walked distance, 0.1, it skews the heading by about 0.6 degrees, well under
                // StraightAngle.
                var goal = Quat.LookRotation(toCorner + new Vector3(0.001f, 0f, 0f), transform.up);
                // rotationSpeed is in degrees per second: 90 degrees at 180 takes 0.5 seconds. A
                // speed of 0 or less skips the loop and snaps to the goal instead of dividing by
                // zero.
                float turnTime = rotationSpeed > 0f ? a / rotationSpeed : 0f;
                SetMoveParam(1f);
                if (!string.IsNullOrEmpty(FMODTurnEvent)) AudioSystem.PlayOneShot(FMODTurnEvent, transform.position);
                float t = 0f;
                while (t < turnTime)
                {
                    // The extra timeScale factor has its counterpart in the ScaledSquared clock of
                    // RewindRotate; change both together.
                    t += Time.deltaTime * Time.timeScale;
                    transform.rotation = Quat.Slerp(start, goal, t / turnTime);
                    yield return null;
                    if (!this) yield break;
                }
                transform.rotation = goal;
                // The turn is recorded apart from the leg that follows, and only once it is
                // complete.
                Push((_, done, skip) => RewindRotate(start, goal, done, skip));
            }
            if (!leaning)
            {
                animfinished = false;
                if (robotAnimator.Alive()) robotAnimator.InitialLean(animComplete, false);
                else animfinished = true;
                leaning = true;
            }
            yield return WaitForAnim();
            robotAnimator.OrNull()?.StartWobble();
            SetMoveParam(0f);
            if (FMODmoveEventInstance.IsValid)
            {
                FMODmoveEventInstance.Start();
                AudioSystem.AttachInstanceToGameObject(FMODmoveEventInstance, transform);
            }

            // A leg of 3 at speed 2 takes 1.5 seconds; a speed of 0 or less jumps to the corner.
            float duration = movementSpeed > 0f ? d / movementSpeed : 0f;
            var segStart = transform.position;
            float speed = duration > 0f ? d / duration : float.PositiveInfinity;
            float timer = 0f;
            while (timer < duration)
            {
                timer += Time.deltaTime;
                transform.position = Vec.Lerp(segStart, corner, timer / duration);
                // Polled after each frame's movement, since Stun only changes the count. Snapping
                // to the cell uses the leg's own speed, so the robot does not visibly change pace.
                if (stunned)
                {
                    // stopped mid-leg: onto the nearest whole cell, and the rest of the walk is dropped
                    yield return Ease(Snap(transform.position), s => Vector3.Distance(transform.position, s) / speed);
                    if (!this) yield break;
                    yield return EndWalk(segStart);
                    yield break;
                }
                yield return null;
                if (!this) yield break;
            }
            transform.position = corner;
            // Catches a stun that arrived during the last frame of the leg, or on a leg without
            // duration, where the check inside the loop does not see it.
            if (stunned)
            {
                yield return Ease(Whole(transform.position), _ => 1f);
                if (!this) yield break;
                yield return EndWalk(segStart);
                yield break;
            }
            var recordedStart = segStart;
            Push((_, done, skip) => RewindMove(recordedStart, corner, done, skip));
        }
        if (leaning) yield return LeanBack();
        // Lowered only after the lean back, so StartWalk refuses new walks until the pose is
        // restored.
        moving = false;
    }

    // a walk cut short by a stun: its undo runs from the leg's start to where the robot stopped
    IEnumerator EndWalk(Vector3 segStart)
    {
        // Only the broken leg is recorded here; finished turns and legs already have their own
        // undo steps.
        var stopped = transform.position;
        if (leaning) yield return LeanBack();
        Push((_, done, skip) => RewindMove(segStart, stopped, done, skip));
        moving = false;
    }

    IEnumerator Ease(Vector3 target, Func<Vector3, float> duration)
    {
        var from = transform.position;
        float time = duration(target);
        float t = 0f;
        // An infinite or undefined time skips the easing and goes straight to the target.
        while (t < time && float.IsFinite(time))
        {
            t += Time.deltaTime;
            transform.position = Vec.Lerp(from, target, t / time);
            yield return null;
            // This ends only the easing, so callers test the robot again after waiting on it.
            if (!this) yield break;
        }
        transform.position = target;
    }

    /// <summary>The undo of a walked leg: back from <paramref name="end"/> to <paramref name="start"/> three times as fast.</summary>
    public Tween RewindMove(Vector3 start, Vector3 end, OnCompleteAction done, bool skip) =>
        new UndoableStep(gameObject, movementSpeed > 0f ? Vector3.Distance(start, end) / movementSpeed : 0f,
            s => transform.position = Vec.Lerp(start, end, s)).Rewind(done, skip);

    /// <summary>The undo of a turn: back from <paramref name="goal"/> to <paramref name="start"/> three times as fast.</summary>
    public Tween RewindRotate(Quaternion start, Quaternion goal, OnCompleteAction done, bool skip) =>
        new UndoableStep(gameObject, rotationSpeed > 0f ? Quat.Angle(start, goal) / rotationSpeed : 0f,
            s => transform.rotation = Quat.Slerp(start, goal, s)) { Clock = TweenTime.ScaledSquared }.Rewind(done, skip);

    // ---- stun -------------------------------------------------------------------------------

    /// <summary>Stuns the robot for <paramref name="turnDuration"/> world turns (with <see cref="useStun"/> only).</summary>
    public virtual void Stun(int turnDuration)
    {
        Log.Dev("STUN");
        if (!useStun) return;
        int before = internalStunTurns;
        // Replaces the count rather than adding to it: with 3 turns left, Stun(1) leaves 1, and
        // the undo gives back 3.
        internalStunTurns = turnDuration;
        onRobotStun.Invoke();
        if (!string.IsNullOrEmpty(FMODStunnedEvent)) AudioSystem.PlayOneShot(FMODStunnedEvent, transform.position);
        if (isActiveAndEnabled) StartRoutine(StunLerp());
        if (stunFX.Alive()) stunFX.Play(true);
        ShowFace(true);
        // The look and the count are undone by two separate steps, this one for effect, face and
        // material, the next for the turns.
        Push((_, done, _) =>
        {
            if (stunFX.Alive()) stunFX.Stop(true);
            ShowFace(false);
            if (isActiveAndEnabled) StartRoutine(StunInverseLerp());
            done.Invoke();
        });
        Push((_, done, _) =>
        {
            internalStunTurns = before;
            done.Invoke();
        });
    }

    void ShowFace(bool stunnedLook)
    {
        if (isFriendlyRobot || faceMaterial is null) return;
        faceMaterial.SetFloat(confusedShaderValue, stunnedLook ? 0.5f : 0f);
        faceMaterial.SetColor(stunColourValue, stunnedLook ? stunColour : defaultColour);
    }

    IEnumerator StunLerp()
    {
        // The curve's last key sets the length: the default curve rises from 0 to 1 in half a
        // second. StunInverseLerp reads the same curve backwards.
        float end = stunMaterialCurve.LastKeyTime;
        float t = 0f;
        while (t < end)
        {
            t += Time.deltaTime;
            SetStunLook(stunMaterialCurve.Evaluate(t));
            yield return null;
        }
    }

    IEnumerator StunInverseLerp()
    {
        float t = stunMaterialCurve.LastKeyTime;
        while (t > 0f)
        {
            t -= Time.deltaTime;
            SetStunLook(stunMaterialCurve.Evaluate(t));
            yield return null;
        }
    }

    void SetStunLook(float value)
    {
        foreach (var m in robotStunMat) m.SetFloat(stunShaderValue, value);
    }
}
