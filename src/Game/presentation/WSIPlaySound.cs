namespace Ostrevane;

/// <summary>Plays a clip once on an idle audio source and the authored event of the emitter beside it.</summary>
public class WSIPlaySound : WorldSpaceInteraction
{
    public AudioSource? m_target;
    public AudioClip? m_clipToPlay;
    public AudioEventEmitter? studioEventEmitter;

    protected override void Start()
    {
        if (!m_target) m_target = GetComponentInChildren<AudioSource>();
        if (!studioEventEmitter) studioEventEmitter = GetComponent<AudioEventEmitter>();
    }

    public override void Trigger()
    {
        if (m_clipToPlay is not null && m_target.Alive() && !m_target.isPlaying)
        {
            m_target.clip = m_clipToPlay;
            m_target.loop = false;
            m_target.Play();
        }
        if (studioEventEmitter.Alive()) studioEventEmitter.Play();
    }
}
