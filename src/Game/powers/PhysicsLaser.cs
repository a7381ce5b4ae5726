using Ostrevane.SurfaceSystem;

namespace Corvella.GamePlay.Lazers;

/// <summary>
/// A single beam from the laser's position along its local direction. It ends at the first collider it strikes
/// (a crate, the psy block, a wall), shows the hit effect there, and kills the cat it reaches. Switched off by
/// deactivating its object; switched on again, it re-arms its test once a level manager exists.
/// </summary>
public class PhysicsLaser : LaserBase
{
    /// <summary>Every layer but 2, 17 and 25.</summary>
    public const int DefaultMask = unchecked((int)0xFDFDFFFB);

    public Vector3 m_raycastDirection = Vector3.UnitZ;
    public float m_raycastLength = 10f;
    public LineRenderer? lineRenderer;
    public int layerMask = DefaultMask;
    /// <summary>Where the beam's hit sound sits: kept at the beam's end.</summary>
    public Transform? hitSoundAnchor;

    [NonSerialized] public RaycastHit m_hit;
    [NonSerialized] Transform? m_transform;
    [NonSerialized] RewindStack? _rewind;

    protected override void OnEnable() => StartRoutine(ArmWhenLevelExists());

    protected override void Start()
    {
        m_transform = transform;
        if (!lineRenderer) lineRenderer = GetComponent<LineRenderer>();
        base.Start();
        CheckPhysics();
        _rewind = RewindStack.Instance;
        _rewind?.onRewindFinishedEvent.AddListener(ForceReactivationFromRewind);
    }

    protected override void OnDisable() => ParticleSystemSurfaceSystem.Instance?.DisablePrevious(gameObject);

    protected override void OnDestroy()
    {
        _rewind.OrNull()?.onRewindFinishedEvent.RemoveListener(ForceReactivationFromRewind);
        base.OnDestroy();
    }

    /// <summary>Switches the test on again after a rewind while the laser is active and enabled.</summary>
    public void ForceReactivationFromRewind()
    {
        if (gameObject.activeInHierarchy && enabled) checkPhysics = true;
    }

    public override void CheckPhysics()
    {
        var t = m_transform ??= transform;
        var origin = t.position;
        direction = t.TransformDirection(m_raycastDirection);
        var end = origin + direction * m_raycastLength;
        if (Physics.Raycast(origin, direction, out m_hit, m_raycastLength, layerMask) && m_hit.collider is { } struck)
        {
            ParticleSystemSurfaceSystem.Instance?.ValidateObject(m_hit, gameObject);
            end = m_hit.point;
            if (hitSoundAnchor) hitSoundAnchor!.position = end;
            KillIfCat(struck);
        }
        else
        {
            ParticleSystemSurfaceSystem.Instance?.DisablePrevious(gameObject);
            if (hitSoundAnchor) hitSoundAnchor!.position = end;
        }
        SetLine(origin, end);
    }

    void SetLine(Vector3 from, Vector3 to)
    {
        if (lineRenderer is not { } line || !line) return;
        if (line.positionCount != 2) line.positionCount = 2;
        var space = line.transform;
        line.SetPosition(0, line.useWorldSpace ? from : space.InverseTransformPoint(from));
        line.SetPosition(1, line.useWorldSpace ? to : space.InverseTransformPoint(to));
    }

    IEnumerator ArmWhenLevelExists()
    {
        while (LevelManager.Instance is null) yield return null;
        LevelManager.Instance.AddLevelLasersToCache(this);
        checkPhysics = true;
    }
}
