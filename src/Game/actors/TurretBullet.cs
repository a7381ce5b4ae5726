namespace Ostrevane;

/// <summary>
/// A turret's shot: it flies straight ahead and lands on the first thing in its way, killing the cat when that is
/// the cat. While it flies it keeps the world busy, so it lands within the world turn that fired it.
/// </summary>
public class TurretBullet : ScriptBehaviour
{
    public float speed = 8f;
    public float maxDistance = 15f;
    /// <summary>A kind of death that leaves the world turn to the turn cycle.</summary>
    public EDeathType deathType = EDeathType.Default;

    [NonSerialized] float _travelled;
    [NonSerialized] LevelManager? _holding;

    protected override void Start()
    {
        _holding = LevelManager.Instance;
        _holding?.IncrementCurrentWorldTurnObjectCount();
    }

    protected override void Update()
    {
        float step = speed * Time.deltaTime;
        var dir = transform.forward;
        if (Physics.Raycast(transform.position, dir, out var hit, step) && hit.collider is { } c)
        {
            transform.position = hit.point;
            if (c.GetComponentInParent<Player>() is { Dying: false } cat && RewindStack.Instance is not { isRewinding: true }) cat.Die(deathType);
            Land();
            return;
        }
        transform.position += dir * step;
        _travelled += step;
        if (_travelled >= maxDistance) Land();
    }

    void Land()
    {
        Release();
        Destroy(gameObject);
    }

    void Release()
    {
        if (_holding.Alive()) _holding.DecrementCurrentWorldTurnObjectCount();
        _holding = null;
    }

    protected override void OnDestroy() => Release();
}
