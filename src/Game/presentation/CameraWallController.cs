/*
 * Hides walls around the camera's view and brings them back when they stop being hit. Each physics
 * step rebuilds the casts, merges their hits, hides objects not already hidden, then restores
 * hidden ones that no hit named. m_hiddenObjects carries the state from step to step, so it must
 * hold exactly the objects this component switched off. The player is looked up once at start;
 * without one, only the three forward casts run.
 */
namespace Ostrevane;

/// <summary>
/// The older cut-away: three sphere casts ahead of the cast point and one towards the cat hide whatever walls they
/// hit, and show again the walls no cast names any more.
/// </summary>
public class CameraWallController : ScriptBehaviour
{
    public Transform? m_raycastPoint;
    [NonSerialized] public Transform? m_playerTransform;
    [NonSerialized] public List<GameObject> m_hiddenObjects = new();
    public float wallCheckDistance = 20f;
    public float wallCheckRadius = 0.5f;
    public float playerWallCheckRadius = 0.5f;
    /// <summary>
    /// Degrees, turned into radians and used as a sideways share of the forward vector rather than
    /// a true rotation: 30 gives 0.524, which tilts the side rays about 27.6 degrees.
    /// </summary>
    public float raycastAngels;
    public float raycastHorizontalOffset = 5f;
    public LayerMask wallMask = LayerMask.AllLayers;
    [NonSerialized] public Ray m_rayCenter, m_rayLeft, m_rayRight, m_rayToPlayer;
    [NonSerialized] public RaycastHit[] m_raycastResults = [], m_raycastResultsCenter = [], m_raycastResultsLeft = [], m_raycastResultsRight = [], m_raycastResultsToPlayer = [];

    protected override void Start() => m_playerTransform = GameObject.FindGameObjectWithTag("Player")?.transform;

    protected override void FixedUpdate()
    {
        if (m_raycastPoint is not { } p || !p) return;
        var origin = p.position;
        var forward = p.forward;
        var right = p.right;
        float spread = raycastAngels * Mathx.Deg2Rad;
        var toPlayer = m_playerTransform.Alive() ? m_playerTransform.position - origin : forward;
        m_rayToPlayer = new Ray(origin, Vector3.Normalize(toPlayer));
        m_rayCenter = new Ray(origin, forward);
        m_rayLeft = new Ray(origin - right * raycastHorizontalOffset, Vector3.Normalize(forward - right * spread));
        m_rayRight = new Ray(origin + right * raycastHorizontalOffset, Vector3.Normalize(forward + right * spread));

        m_raycastResultsCenter = Physics.SphereCastAll(m_rayCenter, wallCheckRadius, wallCheckDistance, wallMask);
        m_raycastResultsLeft = Physics.SphereCastAll(m_rayLeft, wallCheckRadius, wallCheckDistance, wallMask);
        m_raycastResultsRight = Physics.SphereCastAll(m_rayRight, wallCheckRadius, wallCheckDistance, wallMask);
        // The cast stops one radius short because the sphere's front reaches that much further: at
        // distance 10 with radius 0.5 it travels 9.5.
        m_raycastResultsToPlayer = m_playerTransform.Alive()
            ? Physics.SphereCastAll(m_rayToPlayer, playerWallCheckRadius, toPlayer.Length() - playerWallCheckRadius, wallMask)
            : [];

        var hits = new List<RaycastHit>();
        // Each forward cast contributes only its element 0, while the player cast below
        // contributes its whole result.
        foreach (var cast in new[] { m_raycastResultsCenter, m_raycastResultsRight, m_raycastResultsLeft })
            if (cast.Length > 0) hits.Add(cast[0]);
        hits.AddRange(m_raycastResultsToPlayer);
        m_raycastResults = hits.ToArray();

        var named = new HashSet<GameObject>();
        foreach (var hit in m_raycastResults)
        {
            if (hit.collider?.gameObject is not { } go) continue;
            // Named before the already-hidden check, or a wall that is still hit would be shown
            // again by the loop below.
            named.Add(go);
            if (m_hiddenObjects.Contains(go)) continue;
            m_hiddenObjects.Add(go);
            Show(go, false);
        }
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = m_hiddenObjects.Count - 1; i >= 0; i--)
        {
            var go = m_hiddenObjects[i];
            if (named.Contains(go)) continue;
            // A destroyed object can't be shown, but its entry is still dropped.
            if (go) Show(go, true);
            m_hiddenObjects.RemoveAt(i);
        }
    }

    static void Show(GameObject go, bool on)
    {
        foreach (var r in go.GetComponentsInChildren<Renderer>(true)) r.enabled = on;
    }
}
