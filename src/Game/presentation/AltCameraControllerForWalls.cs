namespace Ostrevane;

/// <summary>
/// Wall cut-aways: each wall root gets a fade value from the signed angle between the reference's view and the
/// direction to the wall, written to "_Cull" of its own "Culling_Shape_1" materials; below
/// <see cref="snapOutValue"/> its renderers and colliders switch off, so rays pass a cut wall.
/// </summary>
public class AltCameraControllerForWalls : ScriptBehaviour
{
    public const string Cull = "_Cull";
    const string CullMaterialName = "Culling_Shape_1";

    public Transform? m_raycastPoint;
    public Transform? overrideTransform;
    public Transform?[] walls = [];
    public GameObject? roof;
    [NonSerialized] public List<Renderer[]> wallRenderers = new();
    [NonSerialized] public List<Collider[]> colliders = new();
    public float angleCheck = 80f;
    public AnimationCurve? fadeCurve;
    public float snapOutValue = 0.3f;
    [NonSerialized] public HideRendererOnRendererCullState[] wallCullStateChanges = [];
    [NonSerialized] public bool overideded;
    [NonSerialized] public bool hasInit;

    protected override void Awake()
    {
        CollectWalls();
        hasInit = true;
    }

    // the level's later roots are still being built when a rig at the top of the scene wakes: collect again at start
    void CollectWalls()
    {
        wallRenderers.Clear();
        colliders.Clear();
        foreach (var wall in walls)
        {
            wallRenderers.Add(wall is { } w && w ? w.GetComponentsInChildren<Renderer>(false) : []);
            colliders.Add(wall is { } c && c ? c.GetComponentsInChildren<Collider>(false) : []);
        }
        wallCullStateChanges = FindObjectsByType<HideRendererOnRendererCullState>();
    }

    protected override void Start()
    {
        CollectWalls();
        roof.OrNull()?.SetActive(false);
        if (GameManager.StaticResources?.cameraFadeCurve is { } curve) fadeCurve = curve;
    }

    Transform? Reference => overrideTransform.OrNull() ?? m_raycastPoint.OrNull();

    /// <summary>The signed angle in degrees from the reference's forward to the wall, about world up (positive to the right).</summary>
    public static float SignedAngleTo(Transform reference, Vector3 wallPosition)
    {
        var forward = reference.forward;
        var to = wallPosition - reference.position;
        if (to.LengthSquared() < 1e-12f) return 0f;
        to = Vector3.Normalize(to);
        float angle = Vec.Angle(forward, to);
        return Vector3.Dot(Vec.Cross(forward, to), Vector3.UnitY) < 0f ? -angle : angle;
    }

    /// <summary>Refreshes every wall by its angle, then the renderers that follow wall renderers.</summary>
    public void UseAngle()
    {
        if (Reference is { } reference)
            for (int i = 0; i < walls.Length && i < wallRenderers.Count; i++)
                if (walls[i] is { } wall && wall) Apply(i, SignedAngleTo(reference, wall.position));
        foreach (var follower in wallCullStateChanges) if (follower) follower.Refresh();
    }

    public void CheckWalls()
    {
        if (hasInit && !overideded) UseAngle();
    }

    public void DisableAfterPhoto()
    {
        roof.OrNull()?.SetActive(false);
        CheckWalls();
    }

    /// <summary>Every wall at the fade of angle 0 (hidden with the usual curve); the lock holds them so.</summary>
    public void DisableAllWalls(bool activateLock)
    {
        SetAll(0f);
        if (activateLock) overideded = true;
    }

    /// <summary>Every wall at the fade of a signed angle of 1; releases the lock.</summary>
    public void EnableAllWalls(bool relieveLock)
    {
        SetAll(1f);
        if (relieveLock) overideded = false;
    }

    void SetAll(float signedAngle)
    {
        for (int i = 0; i < walls.Length && i < wallRenderers.Count; i++)
            if (walls[i] is { } wall && wall) Apply(i, signedAngle);
        roof.OrNull()?.SetActive(false);
    }

    void Apply(int wall, float signedAngle)
    {
        if (fadeCurve is null) return;
        float value = fadeCurve.Evaluate(signedAngle / angleCheck);
        bool on = MathF.Abs(value) >= snapOutValue;
        foreach (var r in wallRenderers[wall])
        {
            if (!r) continue;
            // the renderer's own instances: a shared material would give every wall the last value
            foreach (var m in r.materials)
                if (m is not null && m.name.Contains(CullMaterialName, StringComparison.Ordinal) && m.HasProperty(Cull)) m.SetFloat(Cull, value);
            r.enabled = on;
        }
        if (wall < colliders.Count)
            foreach (var c in colliders[wall]) if (c) c.enabled = on;
    }
}
