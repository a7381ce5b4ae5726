namespace Ostrevane;

/// <summary>
/// A rigid-body piece placed along a segment by whatever level event hands it world positions; let go, it is
/// flung with its last speed and locks at the segment's end once released far enough along. Records no undo:
/// levels use it only where no rewind reaches.
/// </summary>
public class KineticObject : ScriptBehaviour
{
    /// <summary>The segment: world positions with <see cref="useWorldSpace"/>, else local ones.</summary>
    public Vector3 startPos, endPos;
    public bool useWorldSpace;
    public bool interactable = true;
    public bool locked;
    /// <summary>Speed of the lock glide; zero or less locks at once.</summary>
    public float magLockSpeed = 1.5f;
    /// <summary>Travelled fraction beyond which a release locks.</summary>
    public float autoLockValue;
    [NonSerialized] public float currentT;
    [NonSerialized] public Vector3 previousWorldPosition;
    [NonSerialized] public float currentSpeed;
    [NonSerialized] public Vector3 currentVector;
    [NonSerialized] public Rigidbody? myRigidbody;
    [NonSerialized] public DropObject? dropObejct;
    public bool useDrop;
    public EngineEvent onKineticObejctsEnabled = new(), onKineticObejctsDisnabled = new();

    /// <summary>Speed a thrown piece must keep for its lock check to go on.</summary>
    public const float RestSpeed = 1f;

    [NonSerialized] RoutineHandle _throw, _glide;
    [NonSerialized] bool _gliding;

    public bool Interactable => interactable;
    public bool Locked => locked;

    protected override void Awake()
    {
        myRigidbody = GetComponent<Rigidbody>();
        dropObejct = GetComponentInChildren<DropObject>(true);
        if (dropObejct is null && useDrop)
        {
            if (Application.isDevelopmentBuild) Log.Error("There is no drop component on this object. Disabling drop.");
            useDrop = false;
        }
    }

    protected override void Start() => SnapToStartXForm();

    public void SnapToStartXForm()
    {
        if (useWorldSpace) transform.position = startPos;
        else transform.localPosition = startPos;
    }

    /// <summary>Travelled fraction of <paramref name="p"/> by its distances from both ends: 0 farther than the length from the end, 1 farther than it from the start.</summary>
    public float FractionAt(Vector3 p)
    {
        float a = Vector3.Distance(p, startPos), b = Vector3.Distance(p, endPos), l = Vector3.Distance(endPos, startPos);
        if (b > l) return 0f;
        if (a > l) return 1f;
        return l > 0f ? a / l : 0f;
    }

    public void SetPositionRelative(Vector3 w)
    {
        var step = w - previousWorldPosition;
        float length = step.Length();
        currentSpeed = Time.deltaTime > 0f ? length / Time.deltaTime : 0f;
        currentVector = length > 0f ? step / length : Vector3.Zero;
        previousWorldPosition = w;
        var p = useWorldSpace ? w : transform.InverseTransformPoint(w);
        currentT = FractionAt(p);
        var at = Vector3.Lerp(startPos, endPos, Math.Clamp(currentT, 0f, 1f));
        if (useWorldSpace) transform.position = at;
        else transform.localPosition = at;
    }

    /// <summary>Starts the glide to the end when the piece has travelled beyond <see cref="autoLockValue"/>.</summary>
    public bool TryLock()
    {
        if (locked || _gliding) return true;
        if (!(currentT > autoLockValue)) return false;
        _gliding = true;
        _glide = StartRoutine(Glide());
        return true;
    }

    IEnumerator Glide()
    {
        interactable = false;
        var from = transform.position;
        var to = useWorldSpace ? endPos : transform.TransformPoint(endPos);
        // the glide's length is measured back to the start, as the piece always was
        float d = magLockSpeed > 0f ? Vector3.Distance(from, useWorldSpace ? startPos : transform.TransformPoint(startPos)) / magLockSpeed : 0f;
        if (d > 0f) yield return Tween.Steps(d, f => transform.position = Vector3.Lerp(from, to, f));
        transform.position = to;
        locked = true;
        _gliding = false;
    }

    /// <summary>Lets go: physics flings the piece with its last speed until it locks or slows to <see cref="RestSpeed"/>.</summary>
    public void Release()
    {
        Routines.Kill(_throw);
        if (myRigidbody is { } body)
        {
            body.isKinematic = false;
            body.velocity = currentVector * currentSpeed;
        }
        _throw = StartRoutine(Thrown());
    }

    IEnumerator Thrown()
    {
        var body = myRigidbody;
        while (body is not null && body.velocity.Length() > RestSpeed)
        {
            currentT = FractionAt(transform.position);
            if (TryLock()) break;
            yield return null;
        }
        if (body is null) yield break;
        body.isKinematic = true;
        body.velocity = Vector3.Zero;
    }
}
