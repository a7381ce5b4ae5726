namespace Ostrevane;

/// <summary>Blends a colour property of its renderer's own material along a curve each time it is enabled, then switches itself off.</summary>
public class AnimateShaderPropertyOnEnable : ScriptBehaviour
{
    public string m_shaderProperty = "_Color";
    public AnimationCurve m_animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Color m_startColor = Color.clear;
    public Color m_endColor = Color.white;
    [NonSerialized] public float m_time;
    [NonSerialized] public float m_duration;
    [NonSerialized] public MeshRenderer? m_renderer;
    [NonSerialized] public Material? mat;

    /// <summary>The time of the curve's last key.</summary>
    public float Duration => m_animationCurve.LastKeyTime;

    /// <summary>The alpha of the blend at the current time; 0 below 0.01.</summary>
    public float CurrentAlpha
    {
        get
        {
            float a = Blend(m_time).a;
            return a < 0.01f ? 0f : a;
        }
    }

    protected override void Awake()
    {
        m_renderer = GetComponent<MeshRenderer>();
        mat = m_renderer.OrNull()?.material;
    }

    protected override void OnEnable()
    {
        m_time = 0f;
        m_duration = Duration;
    }

    protected override void Update()
    {
        m_time += Time.deltaTime;
        mat?.SetColor(m_shaderProperty, Blend(m_time));
        if (m_time > m_duration) enabled = false;
    }

    Color Blend(float time) => Color.Lerp(m_startColor, m_endColor, Mathx.Clamp01(m_animationCurve.Evaluate(time)));
}
