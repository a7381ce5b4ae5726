namespace Ostrevane;

/// <summary>Drives "Idle" of its own state machine between 0, 0.5 and 1, never resting on 0.5 twice in a row.</summary>
public class SetRandomPlayerIdle : ScriptBehaviour
{
    static readonly int Idle = Animator.StringToHash("Idle");

    [NonSerialized] public Animator? m_animator;
    public float m_idleChangeMin = 3f;
    public float m_idleChangeMax = 6f;
    public float m_transitionDuration = 1.5f;

    protected override void OnEnable()
    {
        m_animator = GetComponent<Animator>();
        StartRoutine(Randomise());
    }

    System.Collections.IEnumerator Randomise()
    {
        while (true)
        {
            yield return Wait.Seconds(RandomRange.Range(m_idleChangeMin, m_idleChangeMax));
            float start = m_animator.OrNull()?.GetFloat(Idle) ?? 0f;
            float target = NextTarget(start, RandomRange.Range(0, 3), RandomRange.Range(0, 100));
            if (m_transitionDuration > 0f)
            {
                yield return Tween.Steps(m_transitionDuration, k => m_animator.OrNull()?.SetFloat(Idle, Mathx.Lerp(start, target, k)));
                yield return null;
            }
        }
    }

    /// <summary>0, 0.5 or 1 by <paramref name="pick"/> (0-2); from about 0.5, 0 or 1 by <paramref name="coin"/> (0-99) against 50.</summary>
    internal static float NextTarget(float start, int pick, int coin)
    {
        if (MathF.Abs(start - 0.5f) < 0.01f) return coin < 50 ? 0f : 1f;
        return pick * 0.5f;
    }
}
