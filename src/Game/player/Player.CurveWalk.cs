namespace Ostrevane;

// The walk along a card's curve: settles on a grid cell facing one of eight headings, records one undo step
// that walks back at three times the speed, and raises the turn-done event. A death cuts it short.
public partial class Player
{
    [NonSerialized] RoutineHandle movementHandle;
    /// <summary>Curve fraction the last walk had reached when the cat died; -1 after a walk that finished.</summary>
    [NonSerialized] public float durationAlongPath = -1f;
    [NonSerialized] bool _warnedNoCurve;
    // set by InterruptWalk; the walk ends at its next step, where the cat stands
    [NonSerialized] bool _walkInterrupted;

    /// <summary>Starts a walk along a curve placed at the cat's position and heading; ignored while a walk runs.</summary>
    public void SetMovementCurve(Vector3[] targetCurve_points, OnCompleteAction? action)
    {
        if (moving) return;
        var curve = WalkCurve();
        curve.Reset();
        curve.points = targetCurve_points;
        curve.transform.SetPositionAndRotation(transform.position, transform.rotation);
        _walkInterrupted = false;
        movementHandle = Routines.Run(MovePlayer(action));
    }

    /// <summary>
    /// Stops a running walk where the cat stands, as a death cuts it short: no snap to the grid, an undo step
    /// that walks back from there, and the walk's done event. Something else (a falling floor) moves the cat now.
    /// </summary>
    public void InterruptWalk()
    {
        if (movementHandle.IsRunning) _walkInterrupted = true;
    }

    /// <summary>The curve the cat walks; a cat built without one gets its own.</summary>
    BezierCurve WalkCurve()
    {
        if (myCurve) return myCurve!;
        if (!_warnedNoCurve)
        {
            _warnedNoCurve = true;
            Log.Warning($"Player: {name} has no Bezier curve child; one is made for its walks");
        }
        var go = new GameObject("Player Curve");
        DontDestroyOnLoad(go);
        myCurve = go.AddComponent<BezierCurve>();
        return myCurve;
    }

    /// <summary>The walk routine; its handle is what a death stops.</summary>
    public System.Collections.IEnumerator MovePlayer(OnCompleteAction? action)
    {
        moving = true;
        var curve = WalkCurve();
        var startRotation = transform.rotation;
        var curveRotation = curve.transform.rotation;
        var curvePosition = curve.transform.position;
        var points = curve.points;
        float fractionReached = -1f;

        float D = curve.length / speed;
        float T = 0f;
        var animator = PlayerAnimator;
        animator?.StartWalkAnimation();
        if (animator is { IsLimping: true }) D *= limpDurationMultiplyer;
        bool walkStopped = false, interrupted = false;
        float t = 0f;
        while (T <= D)
        {
            if (_walkInterrupted)
            {
                interrupted = true;
                fractionReached = t;
                durationAlongPath = t;
                break;
            }
            T += Time.deltaTime * Time.timeScale;
            t = D > 0f ? Mathx.Clamp01(T / D) : 1f;
            var p = curve.GetPoint(t);
            transform.position = p;
            onPlayerMoved.Invoke(p);
            var target = Quat.LookRotation(curve.GetDirection(t));
            if (TurnAngle(transform.rotation, target) < 45f) transform.rotation = target;
            if (Dying)
            {
                fractionReached = t;
                durationAlongPath = t;
                break;
            }
            durationAlongPath = -1f;
            if (D - T <= 0.15f && !walkStopped)
            {
                walkStopped = true;
                animator?.StopWalkAnimation();
            }
            yield return null;
        }

        _walkInterrupted = false;
        if (interrupted) animator?.StopWalkAnimation();
        else if (!Dying)
        {
            var end = curve.GetPoint(1f);
            var snapped = new Vector3(GridSnap.Round(end.X), transform.position.Y, GridSnap.Round(end.Z));
            transform.position = snapped;
            onPlayerMoved.Invoke(snapped);
            var e = Quat.ToEuler(Quat.LookRotation(curve.GetDirection(1f)));
            if (e.Length() < 1f) e = transform.eulerAngles;
            transform.rotation = Quat.Euler(e.X, GridSnap.Heading(e.Y), e.Z);
            gridPreview.OrNull()?.DropPlayerGrid();
        }

        RewindStack.Instance?.AddActionToStack(gameObject,
            (_, done, skip) => Routines.Run(MoveActionReverseInternal(points, done, skip, startRotation, curvePosition, curveRotation, fractionReached)),
            true);
        moving = false;
        action?.Invoke();
    }

    /// <summary>Angle in degrees between two rotations, 0 when they are all but equal.</summary>
    static float TurnAngle(Quaternion a, Quaternion b)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot > 1f - 0.000001f) return 0f;
        return 2f * MathF.Acos(MathF.Min(MathF.Abs(dot), 1f)) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// The walk's undo: back along the recorded curve at three times the speed, from where a death stopped it
    /// (<paramref name="overrideStartDuration"/> above 0) or from the end; with <paramref name="skip"/> at once.
    /// </summary>
    public System.Collections.IEnumerator MoveActionReverseInternal(Vector3[] points, OnCompleteAction? ac, bool skip,
        Quaternion originalRotation, Vector3 curvePos, Quaternion curveRot, float overrideStartDuration)
    {
        DisableHighlight();
        var curve = WalkCurve();
        curve.points = points;
        curve.transform.SetPositionAndRotation(curvePos, curveRot);
        if (!skip)
        {
            float D = curve.length / speed;
            float T = overrideStartDuration > 0f ? overrideStartDuration * D : D;
            var animator = PlayerAnimator;
            animator?.StartWalkAnimation();
            bool walkStopped = false;
            while (T > 0f)
            {
                T = MathF.Max(T - 3f * Time.deltaTime, 0f);
                float t = D > 0f ? T / D : 0f;
                var p = curve.GetPoint(t);
                transform.position = p;
                onPlayerMoved.Invoke(p);
                var target = Quat.LookRotation(curve.GetDirection(t) + new Vector3(0.001f, 0.001f, 0.001f));
                if (TurnAngle(transform.rotation, target) < 20f) transform.rotation = target;
                if (T <= 0.15f && !walkStopped)
                {
                    walkStopped = true;
                    animator?.StopWalkAnimation();
                }
                yield return null;
            }
        }
        var start = curve.GetPoint(0f);
        transform.position = start;
        onPlayerMoved.Invoke(start);
        transform.rotation = originalRotation;
        UpdateHighlightPosition();
        EnableHighlight();
        LevelManager.Instance?.CachePositions();
        ac?.Invoke();
    }
}
