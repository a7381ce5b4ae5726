namespace Corvella.GamePlay.ConveyerBelts;

/// <summary>
/// Marks an object that belts carry. It carries a kinematic body, so belt and switch volumes see it; unless it is the
/// cat it blocks its own cell while active, and the cells of <see cref="validTile"/> are walkable.
/// </summary>
public class ConveyerBeltItem : ScriptBehaviour
{
    public Collider? targetCollider;
    public Rigidbody? targetRigidbody;
    public Transform[] validTile = [];

    [NonSerialized] bool _started;

    bool BlocksCell => !gameObject.CompareTag("Player");

    protected override void Start()
    {
        if (!targetRigidbody.Alive()) targetRigidbody = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        if (!targetCollider.Alive()) targetCollider = GetComponent<Collider>();
        targetRigidbody.isKinematic = true;
        targetRigidbody.useGravity = false;
        _started = true;
        Register();
    }

    protected override void OnEnable()
    {
        if (_started) Register();
    }

    protected override void OnDisable()
    {
        if (LevelManager.Instance is not { } level) return;
        if (BlocksCell) level.DeRegisterInvalidTransform(transform);
        foreach (var t in validTile) if (t) level.DeRegisterValidTransform(t);
    }

    void Register()
    {
        if (LevelManager.Instance is not { } level) return;
        if (BlocksCell) level.RegisterInvalidTransform(transform);
        foreach (var t in validTile) if (t) level.RegisterValidTransform(t);
    }
}
