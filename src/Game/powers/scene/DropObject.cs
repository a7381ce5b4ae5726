namespace Ostrevane;

/// <summary>
/// Drops its object straight down to whatever lies below when enabled, lands with a camera shake and an undo
/// step, and keeps its cells registered as valid tiles while it exists. A fall undone leaves it floating at its
/// start, disabled, so it does not fall again.
/// </summary>
public class DropObject : ScriptBehaviour
{
    public AnimationCurve dropCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    /// <summary>Units per second; the fall lasts its height over this. Zero or less lands at once.</summary>
    public float maxSpeed = 4f;
    [NonSerialized] public float dropDuration;
    /// <summary>Time since the fall began; kept when the component is enabled again.</summary>
    [NonSerialized] public float internalClock;
    [NonSerialized] public Vector3 startPosition, endPosition;
    public Transform?[] validativeTilesValid = [];
    public EngineEvent onDropCompleted = new();
    public float screenshakeAmount;

    [NonSerialized] bool _registered;

    protected override void OnEnable()
    {
        startPosition = endPosition = transform.position;
        dropDuration = 0f;
        if (GroundBelow() is { } hit)
        {
            dropDuration = maxSpeed > 0f ? hit.distance / maxSpeed : 0f;
            endPosition = hit.point;
        }
        if (!_registered && LevelManager.Instance is { } level)
        {
            foreach (var t in validativeTilesValid) if (t) level.RegisterValidTransform(t!);
            _registered = true;
        }
    }

    // the nearest collider straight below that is not part of this object
    RaycastHit? GroundBelow()
    {
        RaycastHit? nearest = null;
        foreach (var hit in Physics.RaycastAll(transform.position, -Vector3.UnitY))
        {
            if (!hit.collider.Alive() || hit.collider.transform.IsChildOf(transform)) continue;
            if (nearest is not { } n || hit.distance < n.distance) nearest = hit;
        }
        return nearest;
    }

    protected override void Update()
    {
        internalClock += Time.deltaTime;
        if (dropDuration <= internalClock)
        {
            transform.position = endPosition;
            CameraController.Instance?.Shake(screenshakeAmount, false);
            var start = startPosition;
            RewindStack.Instance?.AddActionToStack(gameObject, (_, done, skip) => RevertDrop(start, done, skip), false);
            onDropCompleted.Invoke();
            enabled = false;
        }
        float f = dropDuration > 0f ? Math.Clamp(internalClock / dropDuration, 0f, 1f) : 1f;
        transform.position = Vector3.Lerp(startPosition, endPosition, Math.Clamp(dropCurve.Evaluate(f), 0f, 1f));
    }

    /// <summary>The undo of a fall: back to <paramref name="p"/> (at once with <paramref name="skip"/>), then three frames and the completion.</summary>
    public RoutineHandle RevertDrop(Vector3 p, OnCompleteAction? completion, bool skip) => StartRoutine(Revert(p, completion, skip));

    IEnumerator Revert(Vector3 p, OnCompleteAction? completion, bool skip)
    {
        if (skip || !(dropDuration > 0f)) transform.position = p;
        else
        {
            var from = transform.position;
            yield return Tween.Steps(dropDuration / 3f, f => transform.position = Vector3.Lerp(from, p, f));
            transform.position = p;
        }
        for (int i = 0; i < 3; i++) yield return null;
        completion?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (!_registered || LevelManager.Instance is not { } level) return;
        foreach (var t in validativeTilesValid) if (t) level.DeRegisterValidTransform(t!);
        _registered = false;
    }
}
