/*
 * Feeds a sphere mask's shader values from this object's transform and timers. Enabling clears the
 * targets and restarts the clock, a trigger entry picks the renderers to drive, and Update pushes
 * the current values to them every frame. Because shared materials are written, other renderers
 * using the same material show the mask too.
 */
namespace Ostrevane;

/// <summary>
/// The highlight sphere of a tap effect: while enabled it writes its position, opacity and size into the shared
/// materials (those with "_Sphere_Alpha") of whatever its trigger volume last touched.
/// </summary>
public class ClickHighlightSpheremask : ScriptBehaviour
{
    public const string AlphaProperty = "_Sphere_Alpha";

    [NonSerialized] public AnimateShaderPropertyOnEnable? alpha;
    [NonSerialized] public List<MeshRenderer> renderers = new();
    public bool invertX, invertY, invertZ;
    public Vector3 offset;
    public AnimationCurve m_animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public float m_time;

    protected override void Awake() => alpha = GetComponent<AnimateShaderPropertyOnEnable>();

    protected override void OnEnable()
    {
        renderers.Clear();
        m_time = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        // Replaces the list instead of adding to it, so touching a collider without matching
        // materials leaves nothing to drive.
        renderers = other.gameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.sharedMaterials.Any(m => m is not null && m.HasProperty(AlphaProperty))).ToList();
    }

    protected override void Update()
    {
        m_time += Time.deltaTime;
        var p = transform.position;
        // The mirroring comes before the offset: X of 3 with invertX and an offset of 1 gives -2.
        float x = (invertX ? -p.X : p.X) + offset.X, y = (invertY ? -p.Y : p.Y) + offset.Y, z = (invertZ ? -p.Z : p.Z) + offset.Z;
        // Without the alpha component the opacity written is 0. The size curve is read in seconds
        // since enabling, not as a normalised fraction.
        float a = alpha.Alive() ? alpha.CurrentAlpha : 0f, size = m_animationCurve.Evaluate(m_time);
        foreach (var r in renderers)
        {
            if (!r) continue;
            foreach (var m in r.sharedMaterials)
            {
                if (m is null || !m.HasProperty(AlphaProperty)) continue;
                m.SetFloat("_Player_Pos_X", x);
                m.SetFloat("_Player_Pos_Y", y);
                m.SetFloat("_Player_Pos_Z", z);
                m.SetFloat(AlphaProperty, a);
                m.SetFloat("_Alpha_Size", size);
            }
        }
    }
}
