namespace Ostrevane;

/// <summary>Pops its object in along a curve each time it is enabled (looping with <see cref="infinate"/>), then switches itself off.</summary>
public class ScaleObjectOnEnable : ScriptBehaviour
{
    public const float ReturnSeconds = 0.5f;

    public AnimationCurve m_scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [NonSerialized] public float m_time;
    [NonSerialized] public float m_duration;
    public bool infinate;
    [NonSerialized] public Vector3 initalScale = Vector3.One;

    protected override void OnEnable()
    {
        initalScale = transform.localScale;
        m_time = 0f;
        m_duration = m_scaleCurve.LastKeyTime;
    }

    protected override void Update()
    {
        m_time += Time.deltaTime;
        float v = m_scaleCurve.Evaluate(m_time);
        transform.localScale = new Vector3(v, v, v);
        if (m_time <= m_duration) return;
        if (infinate) m_time = 0f;
        else enabled = false;
    }

    /// <summary>Blends back to the scale taken when enabled over half a second, then switches the component off.</summary>
    public void ReturnScaleToDisable() => StartRoutine(ReturnScale());

    IEnumerator ReturnScale()
    {
        var from = transform.localScale;
        float timer = 0f;
        while (true)
        {
            // runs after this frame's curve step, so its value is the one left
            yield return null;
            timer += Time.deltaTime;
            transform.localScale = Vector3.Lerp(from, initalScale, Math.Min(1f, timer / ReturnSeconds));
            if (timer >= ReturnSeconds) break;
        }
        enabled = false;
    }
}
