/*
 * Reveals a text over time. Awake picks the text, Init may replace it, and each enabling starts
 * Reveal, which writes through Show. Skip only sets a flag that Reveal checks on its next step.
 */
namespace Ostrevane;

/// <summary>
/// Reveals a text character by character each time it is enabled, a typing sound on every change; <see cref="Skip"/>
/// shows the whole text on the next step. Raises <see cref="onComplete"/> once per reveal.
/// </summary>
public class Typewriter : ScriptBehaviour
{
    [NonSerialized] public Text? m_text;
    [NonSerialized] public WorldText? m_tmpText;
    [NonSerialized] public string m_textToShow = "";
    public string m_overrideStringToShow = "";
    public float m_speed = 0.05f;
    [NonSerialized] public AudioSource? m_audioSource;
    public AudioClip? m_clip;
    public EngineEvent onComplete = new();
    [NonSerialized] public bool skip;

    protected override void Awake()
    {
        m_text = GetComponent<Text>();
        m_tmpText = GetComponent<WorldText>();
        m_audioSource = GetComponent<AudioSource>();
        m_textToShow = m_text.Alive() ? m_text.text : m_tmpText.Alive() ? m_tmpText.text : "";
        // The override serves only when the component's own text is empty.
        if (string.IsNullOrEmpty(m_textToShow)) m_textToShow = m_overrideStringToShow;
    }

    /// <summary>
    /// A running reveal keeps the text it began with, so a new one shows from the next enabling.
    /// </summary>
    public void Init(string text) => m_textToShow = text;

    public void Skip() => skip = true;

    protected override void OnEnable() => StartRoutine(Reveal());

    IEnumerator Reveal()
    {
        if (!m_audioSource) m_audioSource = GetComponent<AudioSource>();
        // Clears a skip requested before this reveal began.
        skip = false;
        string full = m_textToShow ?? "";
        int length = full.Length;
        float duration = m_speed * length, timer = 0f;
        int shown = 1;
        // An empty text or zero speed gives a duration of 0, so the loop is passed over and
        // completion follows at once.
        while (timer < duration && !skip)
        {
            timer += Time.deltaTime;
            // Five characters at 0.05 take 0.25 seconds; at 0.1 this is 1 + 4 * 0.4 = 2.6, rounded
            // up to 3.
            int n = Math.Clamp((int)MathF.Ceiling(1 + (length - 1) * timer / duration), 0, length);
            if (n != shown)
            {
                shown = n;
                Show(full[..n]);
                if (m_clip is not null && m_audioSource.Alive()) m_audioSource.PlayOneShot(m_clip);
            }
            yield return null;
        }
        Show(full);
        skip = false;
        onComplete.Invoke();
    }

    void Show(string text)
    {
        if (m_text.Alive()) m_text.text = text;
        else if (m_tmpText.Alive()) m_tmpText.text = text;
    }
}
