/// <summary>
/// Lets the pointer drag world pieces along their straight tracks. A piece let go near its end glides in and locks;
/// otherwise it snaps to whole units. Each release and lock is a player step of the undo group that is open (or
/// the one closed last); a drag neither starts nor ends a turn. One per level.
/// </summary>
public class WorldManipulator : ScriptBehaviour
{
    public static WorldManipulator? Instance => Singleton<WorldManipulator>.Instance;

    public Camera? mainCamera;
    public float raycastDist = 50f;
    [NonSerialized] public List<WorldManipulationObject> manipulationObjects = new();
    [NonSerialized] public WorldManipulationObject? targetObject;
    [NonSerialized] public float hitDist;
    [NonSerialized] public Vector3 movementOffset;
    /// <summary>Height a dragged piece follows unless its y is locked.</summary>
    public float clampedHeight;
    public float magneticLockThreshold = 1.5f;
    /// <summary>Units per second; zero or less glides in at once.</summary>
    public float magneticLockSpeed = 1.5f;
    public float cameraShakeOnBreakIntensity = 0.05f;
    public float cameraShakeOnLockIntensity = 0.05f;
    public AnimationCurve? joinBoostAnimationCurve;
    public float shakeIntensityMin = -1f, shakeIntensityMax = 1f;
    public AnimationCurve? clickEffectHighlightAnimCurve, clickEffectDehighlightAnimCurve;
    public string clickEffectShaderProperty = "";
    public bool disableOnEnable;
    public OnCompleteAction? onCompleteAction;
    public Vector3 snapOffset;
    [NonSerialized] Vector3 startPos;
    /// <summary>Snap time of a release.</summary>
    public float lerpDuration = 0.5f;
    /// <summary>Snap time of an undo.</summary>
    public float rewindDuration = 0.05f;
    [NonSerialized] public Vector3 clampPos;
    public static readonly Vector3 invalidClampPos = new(-10000f, -10000f, -10000f);
    [NonSerialized] public float clampedT;

    // the locks the pick-up found, restored at the release: a drag inside a turn must not unlock its hand
    [NonSerialized] bool _handWasLocked, _tapsWereOff;

    public Vector3 StartPos => startPos;

    protected override void Awake()
    {
        Singleton<WorldManipulator>.Set(this);
        clampPos = invalidClampPos;
    }

    protected override void Start()
    {
        if (!mainCamera) mainCamera = Camera.main;
        if (disableOnEnable) enabled = false;
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && mainCamera.Alive()) TryPickUp(mainCamera!.ScreenPointToRay(Input.mousePosition));
        if (Input.GetMouseButtonUp(0) && targetObject) Release();
        if (targetObject && mainCamera.Alive()) DragTo(mainCamera!.ScreenPointToRay(Input.mousePosition));
    }

    // ---- pick-up, drag, release ------------------------------------------------------------------

    /// <summary>Picks up the interactable piece the ray meets first; none while a rewind runs (its steps would join the group being undone).</summary>
    public bool TryPickUp(Ray ray)
    {
        if (targetObject) return false;
        if (RewindStack.Instance is { } stack && (stack.isRewinding || stack.RewindInProgress)) return false;
        if (!Physics.Raycast(ray, out var hit, raycastDist) || !hit.collider.Alive()) return false;
        var piece = hit.collider.GetComponent<WorldManipulationObject>();
        if (piece is null || !piece.Interactable) return false;
        targetObject = piece;
        startPos = piece.transform.position;
        hitDist = hit.distance;
        movementOffset = piece.transform.position - hit.point;
        piece.interacting = true;
        if (clickEffectHighlightAnimCurve is { } highlight && piece.DefaultShaderBehaviour is { } shader) shader.Execute(highlight, clickEffectShaderProperty);
        _handWasLocked = CardManager.Instance is { Locked: true };
        _tapsWereOff = GameManager.Instance?.worldSpaceInteractionController is { enabled: false };
        GameManager.Instance?.LockGameControls(true, true);
        if (onCompleteAction is not null) piece.onCompleteAction = onCompleteAction;
        clampPos = invalidClampPos;
        return true;
    }

    /// <summary>Moves the held piece along its track to the point the ray shows at the pick-up depth.</summary>
    public void DragTo(Ray ray)
    {
        if (targetObject is not { } piece) return;
        var p = ray.GetPoint(hitDist);
        var own = piece.transform.position;
        var aim = new Vector3(
            piece.lockGlobalX ? own.X : p.X + movementOffset.X,
            piece.lockGlobalY ? own.Y : clampedHeight,
            piece.lockGlobalZ ? own.Z : p.Z + movementOffset.Z);
        float t = piece.FractionAt(aim);
        if (clampPos != invalidClampPos) t = Math.Min(t, clampedT);
        piece.transform.position = Vector3.Lerp(piece.startPos, piece.endPos, Math.Clamp(t, 0f, 1f));
        piece.SetRotationFromPos();
    }

    /// <summary>Lets go of the held piece: it locks when near its end, else snaps to whole units; either way an undo step.</summary>
    public void Release()
    {
        if (targetObject is not { } piece) return;
        if (!piece.TryMagLock())
        {
            var p = piece.transform.position + piece.tempClampLerpOffset;
            var target = new Vector3(Mathx.Round(p.X), Mathx.Round(p.Y), Mathx.Round(p.Z));
            var placed = new OnCompleteAction();
            placed.AddListener(() => piece.onPlacedObejctEvent.Invoke());
            piece.StartRoutine(Snap(target, piece.transform, placed, false, lerpDuration));
            if (!piece.IsMagLocking && clickEffectDehighlightAnimCurve is { } dim && piece.DefaultShaderBehaviour is { } shader)
                shader.Execute(dim, clickEffectShaderProperty);
            PushReleaseUndo(piece);
        }
        piece.interacting = false;
        RestoreControls();
        targetObject = null;
    }

    /// <summary>Drops the held piece where it is, with the release's undo step; in development builds logs "LET GO".</summary>
    public void ReleaseTargetObejct()
    {
        if (Application.isDevelopmentBuild) Log.Info("LET GO");
        if (targetObject is not { } piece) return;
        PushReleaseUndo(piece);
        piece.interacting = false;
        RestoreControls();
        targetObject = null;
    }

    void PushReleaseUndo(WorldManipulationObject piece)
    {
        var back = startPos - snapOffset;
        var xform = piece.transform;
        RewindStack.Instance?.AddActionToStack(piece.gameObject, (_, done, skip) => piece.StartRoutine(LerpToPos(back, xform, done, skip)), true);
    }

    void RestoreControls() => GameManager.Instance?.UnlockGameControls(!_handWasLocked, !_tapsWereOff);

    /// <summary>The cat blocks the held piece: it may not be dragged past <paramref name="position"/> along its track.</summary>
    public void SetClampedPosition(Vector3 position)
    {
        if (targetObject is not { } piece) return;
        var own = piece.transform.position;
        clampPos = new Vector3(piece.lockGlobalX ? own.X : position.X, piece.lockGlobalY ? own.Y : position.Y, piece.lockGlobalZ ? own.Z : position.Z);
        float length = Vector3.Distance(piece.startPos, piece.endPos);
        clampedT = length > 0f ? Vector3.Distance(clampPos, piece.startPos) / length : 0f;
    }

    /// <summary>Snaps <paramref name="targetXForm"/> to <paramref name="target"/> plus the snap offset (at once with <paramref name="skip"/>), then one frame and the completion.</summary>
    public IEnumerator LerpToPos(Vector3 target, Transform targetXForm, OnCompleteAction? completion, bool skip) =>
        Snap(target, targetXForm, completion, skip, completion is not null ? rewindDuration : lerpDuration);

    IEnumerator Snap(Vector3 target, Transform xform, OnCompleteAction? completion, bool skip, float duration)
    {
        var to = target + snapOffset;
        if (!skip && duration > 0f)
        {
            var from = xform.position;
            yield return Tween.Steps(duration, f => { if (xform) xform.position = Vector3.Lerp(from, to, f); });
        }
        if (xform) xform.position = to;
        yield return null;
        completion?.Invoke();
    }
}
