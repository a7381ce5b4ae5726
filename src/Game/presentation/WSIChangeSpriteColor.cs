namespace Ostrevane;

/// <summary>Each tap fades a sprite from the colour it had at start to a new colour over <see cref="m_duration"/> seconds.</summary>
public class WSIChangeSpriteColor : WorldSpaceInteraction
{
    public SpriteRenderer? m_target;
    public Color m_newColor = Color.white;
    [NonSerialized] public Color m_originalColor = Color.white;
    public float m_duration = 1f;

    protected override void Start()
    {
        if (m_target.Alive()) m_originalColor = m_target.color;
    }

    public override void Trigger() => StartRoutine(Fade());

    IEnumerator Fade()
    {
        float timer = 0f;
        do
        {
            if (!m_target) yield break;
            m_target!.color = Color.Lerp(m_originalColor, m_newColor, m_duration > 0f ? Math.Min(1f, timer / m_duration) : 1f);
            if (timer >= m_duration) yield break;
            yield return null;
            timer += Time.deltaTime;
        }
        while (true);
    }
}
