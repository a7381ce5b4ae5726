/// <summary>
/// A piece of the world dragged along its straight track from its start pose to its end pose. Let go near its end
/// it glides in and locks, lighting the seams it shares with locked neighbours; the cat in its way limits the drag.
/// </summary>
public class WorldManipulationObject : ScriptBehaviour
{
    public Vector3 startPos, endPos;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 startRotation, endRotation;
    [NonSerialized] public BoxCollider? boxCollider;
    [NonSerialized] public WorldManipulator? currentManipulator;
    public bool interactable = true;
    public bool locked;
    [NonSerialized] public float minDistance;
    public WorldManipulationObjectEvent onPlacedObejctEvent = new();
    public List<AdjoiningWorldManipulationObjectDef> adjoiningDefs = new();
    public bool startInPlace;
    public bool shakeOnNotInteract;
    [NonSerialized] public bool interacting;
    [NonSerialized] public float shakeIntensity;
    [NonSerialized] public bool atStartXForm;
    [NonSerialized] public bool isMagLocking;
    [NonSerialized] WorldManipulationShaderBehaviour? defaultShaderBehaviour;
    public bool lockGlobalX, lockGlobalY, lockGlobalZ;
    [NonSerialized] public OnCompleteAction? onCompleteAction;
    public GameObject?[] enableMonobehavioursOnActivation = [];
    public Vector3 tempClampOffset;
    public Vector3 tempClampLerpOffset;
    public EngineEvent onActivated = new();
    [NonSerialized] public bool onceActivated;

    public bool Interactable => interactable;
    public bool Locked => locked;
    public bool IsMagLocking => isMagLocking;
    public WorldManipulationShaderBehaviour? DefaultShaderBehaviour => defaultShaderBehaviour;

    WorldManipulator? Manipulator => currentManipulator ? currentManipulator : WorldManipulator.Instance;

    protected override void Awake()
    {
        currentManipulator = WorldManipulator.Instance ?? FindFirstObjectByType<WorldManipulator>(FindObjectsInactive.Include);
        currentManipulator?.manipulationObjects.Add(this);
        defaultShaderBehaviour = GetComponent<WorldManipulationShaderBehaviour>();
        boxCollider = GetComponent<BoxCollider>();
        minDistance = Vector3.Distance(startPos, endPos);
    }

    protected override void OnEnable()
    {
        var manipulator = Manipulator;
        if (startInPlace)
        {
            CameraController.Instance?.Shake(manipulator?.cameraShakeOnBreakIntensity ?? 0f, false);
            interactable = true;
            locked = true;
            return;
        }
        StartRoutine(GoToStartXForm());
        shakeIntensity = RandomRange.Range(manipulator?.shakeIntensityMin ?? -1f, manipulator?.shakeIntensityMax ?? 1f);
    }

    protected override void OnDestroy() => currentManipulator?.manipulationObjects.Remove(this);

    /// <summary>One frame later: on the start pose, ready to be picked up.</summary>
    public IEnumerator GoToStartXForm()
    {
        yield return null;
        transform.position = startPos;
        transform.rotation = Quat.Euler(startRotation);
        interactable = true;
        atStartXForm = true;
    }

    protected override void Update()
    {
        // a waiting piece jitters about its start pose; never one that is held, gliding or locked
        if (!shakeOnNotInteract || interacting || !atStartXForm || locked || isMagLocking) return;
        var jitter = Quat.Euler(RandomRange.insideUnitSphere * shakeIntensity);
        transform.rotation = Quat.Mul(jitter, Quat.Euler(startRotation));
    }

    /// <summary>
    /// Travelled fraction of <paramref name="p"/> by its distances from both ends: 0 farther than the track's length
    /// from the end, 1 farther than it from the start, the nearer end when farther than it from both (a pointer
    /// far past the end keeps the piece at its end); 0 on a track of no length.
    /// </summary>
    public float FractionAt(Vector3 p)
    {
        float l = Vector3.Distance(startPos, endPos);
        if (!(l > 0f)) return 0f;
        float s = Vector3.Distance(p, startPos), e = Vector3.Distance(p, endPos);
        if (s > l && e > l) return e < s ? 1f : 0f;
        if (e > l) return 0f;
        return s > l ? 1f : s / l;
    }

    /// <summary>Start rotation at the start, end rotation at the end, in between by the distance from the end.</summary>
    public void SetRotationFromPos()
    {
        var start = Quat.Euler(startRotation);
        if (!(minDistance > 0f))
        {
            transform.rotation = start;
            return;
        }
        float f = Vector3.Distance(transform.position, endPos) / minDistance;
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(Quat.Euler(endRotation), start, f));
    }

    // ---- locking ----------------------------------------------------------------------------------

    /// <summary>Glides in and locks when closer to the end than the controller's threshold.</summary>
    public bool TryMagLock()
    {
        var manipulator = Manipulator;
        if (Vector3.Distance(transform.position, endPos) >= (manipulator?.magneticLockThreshold ?? 0f)) return false;
        LockObject();
        return true;
    }

    /// <summary>Glides in and locks wherever the piece is.</summary>
    public void LockObject()
    {
        isMagLocking = true;
        interactable = false;
        StartRoutine(MagLock());
    }

    IEnumerator MagLock()
    {
        var manipulator = Manipulator;
        float speed = manipulator?.magneticLockSpeed ?? 0f;
        var dragStart = manipulator?.StartPos ?? startPos;
        var from = transform.position;
        var fromRotation = transform.rotation;
        var toRotation = Quat.Euler(endRotation);
        float duration = speed > 0f ? Vector3.Distance(from, endPos) / speed : 0f;
        if (duration > 0f)
            yield return Tween.Steps(duration, f =>
            {
                transform.position = Vector3.Lerp(from, endPos, f);
                transform.rotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, f));
            });
        transform.position = endPos;
        transform.rotation = toRotation;
        onPlacedObejctEvent.Invoke();
        isMagLocking = false;
        locked = true;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, skip) => StartRoutine(Unlock(dragStart, fromRotation, speed, done, skip)), true);
        CameraController.Instance?.Shake(manipulator?.cameraShakeOnLockIntensity ?? 0f, false);
        CheckAdjoiningSegments();
    }

    IEnumerator Unlock(Vector3 to, Quaternion toRotation, float speed, OnCompleteAction? done, bool skip)
    {
        yield return null;
        yield return null;
        var from = transform.position;
        var fromRotation = transform.rotation;
        float duration = speed > 0f ? Vector3.Distance(from, to) / speed / 3f : 0f;
        if (!skip && duration > 0f)
            yield return Tween.Steps(duration, f =>
            {
                transform.position = Vector3.Lerp(from, to, f);
                transform.rotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, f));
            });
        transform.position = to;
        transform.rotation = toRotation;
        isMagLocking = false;
        locked = false;
        interactable = true;
        yield return null;
        yield return null;
        done?.Invoke();
    }

    /// <summary>Lights each seam shared with a locked neighbour this piece lists.</summary>
    public void CheckAdjoiningSegments()
    {
        foreach (var def in adjoiningDefs)
            if (def.target is { locked: true } neighbour) TrySetJoiningParam(neighbour, def.shaderProperty);
    }

    public void TrySetJoiningParam(WorldManipulationObject target, string shaderProperty)
    {
        if (Manipulator?.joinBoostAnimationCurve is not { } curve) return;
        foreach (var go in new[] { gameObject, target.gameObject })
        {
            var seam = go.AddComponent<WorldManipulationShaderBehaviour>();
            seam.shaderProperty = shaderProperty;
            seam.shaderCurve = curve;
            seam.Execute();
        }
    }

    /// <summary>Over 1.5 s to the nearest whole-unit position plus the snap offset, then the completion handed on at pick-up.</summary>
    public void LerpToClosestPos() => StartRoutine(ToClosest());

    IEnumerator ToClosest()
    {
        var from = transform.position;
        var to = new Vector3(Mathx.Round(from.X), Mathx.Round(from.Y), Mathx.Round(from.Z)) + (Manipulator?.snapOffset ?? Vector3.Zero);
        yield return Tween.Steps(1.5f, f => transform.position = Vector3.Lerp(from, to, f));
        transform.position = to;
        onCompleteAction?.Invoke();
    }

    /// <summary>Plays this piece's shader animation backwards and switches on the listed objects' ones; the first time also raises <see cref="onActivated"/>.</summary>
    public void EnableMonobehavioursOnActivation()
    {
        if (GetComponent<AnimateShaderPropertyFloatOnEnable>() is { } own) own.reversed = true;
        foreach (var go in enableMonobehavioursOnActivation)
            if (go && go!.GetComponent<AnimateShaderPropertyFloatOnEnable>() is { } anim) anim.enabled = true;
        if (onceActivated) return;
        onceActivated = true;
        onActivated.Invoke();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || locked || !interactable) return;
        if (Manipulator is { targetObject: not null } manipulator) manipulator.SetClampedPosition(other.transform.position + tempClampOffset);
    }
}
