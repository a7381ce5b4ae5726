namespace Ostrevane;

/// <summary>
/// Plays a float property of its renderer's own materials along a curve each time it is enabled, backwards after
/// <see cref="EnableReversed"/>, then writes the end value once more and switches itself off.
/// </summary>
public class AnimateShaderPropertyFloatOnEnable : ScriptBehaviour
{
    public string m_shaderProperty = "_Alpha";
    public AnimationCurve m_animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public float m_time;
    [NonSerialized] public float m_duration;
    [NonSerialized] public MeshRenderer? m_renderer;
    public bool reversed;
    [NonSerialized] public List<Material> mats = new();

    protected override void Awake()
    {
        m_renderer = GetComponent<MeshRenderer>();
        mats.Clear();
        if (m_renderer.Alive())
            foreach (var m in m_renderer.materials)
                if (m is not null && m.HasProperty(m_shaderProperty)) mats.Add(m);
    }

    protected override void OnEnable()
    {
        m_duration = m_animationCurve.LastKeyTime;
        m_time = reversed ? m_duration : 0f;
    }

    /// <summary>Plays backwards; on an enabled animator it turns round where it is.</summary>
    public void EnableReversed()
    {
        reversed = true;
        enabled = true;
    }

    protected override void Update()
    {
        m_time += reversed ? -Time.deltaTime : Time.deltaTime;
        Write();
        if (reversed ? m_time >= 0f : m_time <= m_duration) return;
        Write();
        reversed = false;
        enabled = false;
    }

    void Write()
    {
        float v = m_animationCurve.Evaluate(m_time);
        foreach (var m in mats) m.SetFloat(m_shaderProperty, v);
    }
}
