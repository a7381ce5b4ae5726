namespace Ostrevane;

/// <summary>
/// Plays a colour animation on an interface image each time it is switched on: the image blends from
/// <see cref="start"/> to <see cref="end"/> by the curve, the outline on the same object shows meanwhile, and
/// once the curve has run out both switch off again, so switching it on replays it.
/// </summary>
public class AnimateImageColorOnEnable : ScriptBehaviour
{
    public Image? m_image;
    public Color start = Color.white;
    public Color end = Color.white;
    public AnimationCurve m_animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [NonSerialized] public Outline? outline;
    [NonSerialized] public float m_time;
    [NonSerialized] public float m_duration;

    protected override void OnEnable()
    {
        m_image ??= GetComponent<Image>();
        outline = GetComponent<Outline>();
        if (outline) outline!.enabled = true;
        m_time = 0f;
        m_duration = m_animationCurve.LastKeyTime;
    }

    protected override void Update()
    {
        m_time += Time.deltaTime;
        if (m_image) m_image!.color = Color.Lerp(start, end, Mathx.Clamp01(m_animationCurve.Evaluate(m_time)));
        if (m_time <= m_duration) return;
        if (outline) outline!.enabled = false;
        enabled = false;
    }
}
