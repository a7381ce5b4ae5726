/*
 * Shows a canvas group for a limited time: enabling resets the timer and fades it in, and Update
 * fades it out when the time is up. Show, Hide and ForceHide stop the fade held in the fade handle
 * first, so two never fight over alpha. m_fading is true during a fade and stays true once the
 * group is hidden, which keeps Update from calling Hide again each frame.
 */
namespace Ostrevane;

/// <summary>A canvas group that fades in when enabled, stays for a while, then fades out and ignores the pointer.</summary>
public class TempShowUIControl : ScriptBehaviour
{
    public float m_fadeDuration = 1.5f;
    public float m_visibilityDuration = 5f;
    [NonSerialized] public CanvasGroup? m_group;
    [NonSerialized] public float m_internalTimer;
    [NonSerialized] public bool m_fading;
    [NonSerialized] RoutineHandle fade;

    protected override void Awake()
    {
        m_group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        m_group.alpha = 0f;
        gameObject.SetActive(true);
    }

    protected override void Start()
    {
        // Above build index 1 the fade-in begun by OnEnable carries on; at 0 or 1 it is stopped
        // and the group hidden at once.
        if ((SceneController.Instance?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex) > 1) return;
        StopAllRoutines();
        ForceHide();
    }

    protected override void OnEnable()
    {
        m_internalTimer = 0f;
        Show();
    }

    protected override void Update()
    {
        // The timer also counts the fade-in: with 1.5 s and 5 s, the group stands at full alpha
        // for about 3.5 s.
        m_internalTimer += Time.deltaTime;
        if (m_internalTimer >= m_visibilityDuration && !m_fading) Hide();
    }

    public void ForceHide()
    {
        StopRoutine(fade);
        if (m_group.Alive())
        {
            m_group.alpha = 0f;
            m_group.blocksRaycasts = false;
            m_group.interactable = false;
        }
        m_fading = true;
    }

    public void Toggle(bool value)
    {
        if (value) Show(); else Hide();
    }

    void Show()
    {
        StopRoutine(fade);
        fade = StartRoutine(Fade(true));
    }

    void Hide()
    {
        StopRoutine(fade);
        fade = StartRoutine(Fade(false));
    }

    IEnumerator Fade(bool show)
    {
        m_fading = true;
        if (show && m_group.Alive())
        {
            m_group.blocksRaycasts = true;
            m_group.interactable = true;
        }
        if (!m_group.Alive()) yield break;
        var group = m_group;
        float from = show ? 0f : 1f, to = show ? 1f : 0f;
        yield return Tween.Steps(m_fadeDuration, k => group.alpha = Mathx.Lerp(from, to, k), owner: group);
        if (!m_group.Alive()) yield break;
        if (show) m_fading = false;
        else
        {
            m_group.blocksRaycasts = false;
            m_group.interactable = false;
        }
    }
}
