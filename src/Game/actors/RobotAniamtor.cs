namespace Ostrevane;

/// <summary>
/// The robots' procedural body animation, on one child (<see cref="body"/>) and never on the robot itself: an idle bob
/// at rest, a lean before a drive (backward for an attack), a side-to-side rock while driving, and a swing forward
/// and settle back to the rest pose after it. Each lean reports its end through its completion event.
/// </summary>
public class RobotAniamtor : ScriptBehaviour
{
    public Transform? body;
    public Vector2 minMaxInitialLeanTime;
    public Vector2 minMaxInitialLean;
    public Vector2 minMaxWobbleTime;
    public Vector2 minMaxWobble;
    public Vector2 minMaxForwardTime;
    public Vector2 minMaxForward;
    public Vector2 idleWobbleTime = new(0.1f, 0.15f);
    public float idleWobbleHeight = 0.05f;
    [NonSerialized] public Quaternion originalLocalRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 originalLocalPosition;
    [NonSerialized] public float leanBAckAngle;
    public bool useAltAxisWobble;
    [NonSerialized] public RoutineHandle wobbleRoutine;
    /// <summary>-1 created, 0 leaning, 1 leaned, 2 rocking, 3 settling, 4 at rest after a settle.</summary>
    [NonSerialized] public int state = -1;
    [NonSerialized] public bool wobble;
    [NonSerialized] public bool idle;
    [NonSerialized] RoutineHandle _lean;
    [NonSerialized] OnCompleteAction? _leanDone;

    protected override void Start()
    {
        if (body.Alive())
        {
            originalLocalRotation = body.localRotation;
            originalLocalPosition = body.localPosition;
        }
        wobbleRoutine = StartRoutine(IdleWobble());
    }

    static float Draw(Vector2 range) => RandomRange.Range(range.X, range.Y);
    static Quaternion Lean(float a) => Quat.Euler(a, 0f, 0f);
    static Quaternion Roll(float r) => Quat.Euler(0f, 0f, r);

    public void InitialLean(OnCompleteAction? oca, bool attack)
    {
        idle = false;
        Supersede();
        _leanDone = oca;
        _lean = StartOrComplete(InitialLeanInternal(oca, attack), oca);
    }

    public void StartWobble()
    {
        wobble = true;
        if (isActiveAndEnabled && body.Alive()) wobbleRoutine = StartRoutine(WobbleInternal());
    }

    public void EndWobble()
    {
        wobble = false;
        StopRoutine(wobbleRoutine);
    }

    public void LeanBackToInitial(OnCompleteAction? oca)
    {
        if (wobbleRoutine.IsRunning) StopRoutine(wobbleRoutine);
        Supersede();
        _leanDone = oca;
        _lean = StartOrComplete(LeanBackToInitialInternal(oca), oca);
    }

    // a lean or settle still under way gives in to the new one, and reports itself done so no one waits for it
    void Supersede()
    {
        var pending = _leanDone;
        _leanDone = null;
        if (!_lean.IsRunning) return;
        StopRoutine(_lean);
        pending?.Invoke();
    }

    // a switched-off robot or one without a body still completes its leans, so its turn can end
    RoutineHandle StartOrComplete(IEnumerator routine, OnCompleteAction? oca)
    {
        if (isActiveAndEnabled && body.Alive()) return StartRoutine(routine);
        oca?.Invoke();
        return RoutineHandle.None;
    }

    IEnumerator IdleWobble()
    {
        idle = true;
        while (idle && body.Alive())
        {
            float d = Draw(idleWobbleTime);
            var start = body.localPosition;
            var axis = useAltAxisWobble ? body.forward : body.InverseTransformDirection(Vector3.UnitY);
            var end = originalLocalPosition + axis * idleWobbleHeight;
            for (float t = 0f; t < d;)
            {
                t += Time.deltaTime;
                if (!body.Alive()) yield break;
                body.localPosition = Vec.Slerp(start, end, t / d);
                yield return null;
            }
            for (float t = 0f; t < d;)
            {
                t += Time.deltaTime;
                if (!body.Alive()) yield break;
                body.localPosition = Vec.Slerp(start, end, 1f - Mathx.Clamp01(t / d));
                yield return null;
            }
        }
    }

    IEnumerator InitialLeanInternal(OnCompleteAction? oca, bool attack)
    {
        state = 0;
        float a = Draw(minMaxInitialLean);
        if (attack) a = -a;
        var from = body!.localRotation;
        var target = from * Lean(a);
        leanBAckAngle = a;
        float d = Draw(minMaxInitialLeanTime);
        yield return Turn(from, target, d);
        state = 1;
        _leanDone = null;
        oca?.Invoke();
    }

    IEnumerator WobbleInternal()
    {
        while (wobble)
        {
            state = 2;
            float d = Draw(minMaxWobbleTime);
            float r = Draw(minMaxWobble);
            yield return Turn(body!.localRotation, originalLocalRotation * Lean(leanBAckAngle) * Roll(r), d);
        }
    }

    IEnumerator LeanBackToInitialInternal(OnCompleteAction? oca)
    {
        state = 3;
        float f = Draw(minMaxForward);
        float d = Draw(minMaxForwardTime);
        var from = body!.localRotation;
        yield return Turn(from, from * Lean(f), d);
        yield return Turn(body.localRotation, originalLocalRotation, d);
        body.localRotation = originalLocalRotation;
        state = 4;
        _leanDone = null;
        oca?.Invoke();
        wobbleRoutine = StartRoutine(IdleWobble());
    }

    IEnumerator Turn(Quaternion from, Quaternion to, float d)
    {
        for (float t = 0f; t < d;)
        {
            t += Time.deltaTime;
            if (!body.Alive()) yield break;
            body.localRotation = Quat.Slerp(from, to, d > 0f ? t / d : 1f);
            yield return null;
        }
    }
}
