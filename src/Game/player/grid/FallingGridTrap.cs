namespace Ostrevane;

/// <summary>A floor piece that tilts and drops when the cat steps on it, pulling the cat down with it.</summary>
public class FallingGridTrap : ScriptBehaviour
{
    const float TiltTime = 0.25f;

    public Vector3 tiltAxis = Vector3.UnitX;
    /// <summary>Degrees of the tilt before the piece falls.</summary>
    public float targetAngle = 30f;
    [NonSerialized] public Rigidbody? rigidbody;
    /// <summary>The cat has set the trap off; a trap does not come back.</summary>
    [NonSerialized] public bool triggered;

    protected override void Start() => rigidbody = GetComponent<Rigidbody>();

    /// <summary>
    /// Only a live cat outside a rewind sets the trap off, and only once: a piece still falling past the cat
    /// (say while a rewind puts it back) must not pull it again.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered || !other.CompareTag("Player")) return;
        if (other.GetComponentInParent<Player>() is { Dying: true }) return;
        if (RewindStack.Instance is { } stack && (stack.RewindInProgress || stack.isRewinding)) return;
        triggered = true;
        StartRoutine(Trap(other));
    }

    /// <summary>Tilts the piece for a quarter of a second, then leaves it to physics.</summary>
    public void Fall() => StartRoutine(Tilt());

    System.Collections.IEnumerator Trap(Collider catCollider)
    {
        var cat = catCollider.GetComponentInParent<Player>();
        cat?.StopAllRoutines();
        // the walk runs on the scheduler, not on the cat: it stops where it is and the pull takes over
        cat?.InterruptWalk();
        Fall();
        var catTransform = cat.Alive() ? cat.transform : catCollider.transform;
        var start = catTransform.position;
        var end = transform.position;
        yield return Tween.Steps(TiltTime, k => catTransform.position = start + (end - start) * k);
        // one frame at the piece's centre before the fall
        yield return null;
        if (catCollider.attachedRigidbody is { } body) FallRelease.Start(body, catTransform.gameObject);
    }

    System.Collections.IEnumerator Tilt()
    {
        var r0 = transform.rotation;
        var r1 = r0 * Quat.Euler(tiltAxis * targetAngle);
        yield return Tween.Steps(TiltTime, k => transform.rotation = Quat.Lerp(r0, r1, k));
        // one frame at the full tilt before physics takes the piece
        yield return null;
        if (rigidbody.Alive())
        {
            rigidbody.useGravity = true;
            rigidbody.isKinematic = false;
        }
    }
}
