namespace Ostrevane;

/// <summary>Plays a cut-scene director, unless a cut-scene of the scene's supervisor is playing.</summary>
public class WSITriggerTimeline : WorldSpaceInteraction
{
    public PlayableDirector? m_director;

    protected override void Start()
    {
        if (!m_director) m_director = GetComponentInChildren<PlayableDirector>();
    }

    public override void Trigger()
    {
        if (CutScenes.AnyPlaying) return;
        if (m_director.Alive()) m_director.Play();
    }
}
