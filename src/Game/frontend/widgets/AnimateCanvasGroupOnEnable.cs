/*
 * Fades a canvas group while the component is enabled, with one clock, m_time, that runs forward
 * or, when reversed, backward over the curve. Animate and AnimateReversed choose the direction and
 * enable the component; OnEnable then sets the clock and first alpha, and Update moves both until
 * the clock leaves the curve's range. Update then clears the direction and disables the component,
 * so each run starts through OnEnable again.
 */
namespace Ostrevane;

/// <summary>
/// Plays its canvas group's alpha along a curve from <see cref="start"/> to <see cref="end"/> (or back when
/// reversed) while enabled, and switches itself off at the end. A reversal mid-way turns back from where it is.
/// </summary>
public class AnimateCanvasGroupOnEnable : ScriptBehaviour
{
    public CanvasGroup? canvasGroup;
    public float start;
    public float end = 1f;
    [Serialized] AnimationCurve m_animationCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
    [NonSerialized] float m_time;
    [NonSerialized] float m_duration;
    public bool reversed;
    [NonSerialized] bool animating;

    public AnimationCurve animationCurve { get => m_animationCurve; set => m_animationCurve = value; }

    public bool Visible => Group is { } g && g.alpha >= 1f;
    public bool Animating => animating;

    CanvasGroup? Group => canvasGroup.Alive() ? canvasGroup : canvasGroup = GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        m_duration = m_animationCurve.LastKeyTime;
        m_time = reversed ? m_duration : 0f;
        if (Group is { } g) g.alpha = reversed ? end : start;
        animating = true;
    }

    protected override void Update()
    {
        m_time += reversed ? -Time.deltaTime : Time.deltaTime;
        if (Group is { } g) g.alpha = Mathx.Lerp(start, end, m_animationCurve.Evaluate(m_time));
        if (reversed ? m_time < 0f : m_time > m_duration)
        {
            reversed = false;
            animating = false;
            enabled = false;
        }
    }

    /// <summary>
    /// Activating comes before the alpha test because it can run OnEnable, which rewrites the alpha
    /// being tested.
    /// </summary>
    public void Animate()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (Group is not { } g || g.alpha >= 1f) return;
        reversed = false;
        enabled = true;
    }

    /// <summary>
    /// The direction must be set before enabling, since OnEnable reads it. If a fade is already
    /// running, OnEnable does not run again and m_time just turns round: reversed at 0.1 s, it
    /// needs about 0.1 s to get back.
    /// </summary>
    public void AnimateReversed()
    {
        if (Group is not { } g || g.alpha <= 0f) return;
        reversed = true;
        enabled = true;
    }

    public void ResetToOff()
    {
        if (Group is { } g) g.alpha = 0f;
        reversed = false;
    }

    public void ResetToOn()
    {
        if (Group is { } g) g.alpha = 1f;
        reversed = true;
    }

    public void SetVisible()
    {
        if (Group is { } g) g.alpha = 1f;
    }
}
