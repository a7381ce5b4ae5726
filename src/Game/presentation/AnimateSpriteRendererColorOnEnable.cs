namespace Ostrevane;

/// <summary>Blends a sprite's colour along a curve each time it is enabled, then switches itself off.</summary>
public class AnimateSpriteRendererColorOnEnable : ScriptBehaviour
{
    public SpriteRenderer? m_image;
    public Color start = Color.clear;
    public Color end = Color.white;
    public AnimationCurve m_animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public float m_time;
    [NonSerialized] public float m_duration;

    protected override void OnEnable()
    {
        m_time = 0f;
        m_duration = m_animationCurve.LastKeyTime;
    }

    protected override void Update()
    {
        m_time += Time.deltaTime;
        if (m_image.Alive()) m_image.color = Color.Lerp(start, end, Mathx.Clamp01(m_animationCurve.Evaluate(m_time)));
        if (m_time > m_duration) enabled = false;
    }
}
