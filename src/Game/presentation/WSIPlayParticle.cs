/*
 * Falls back at start to GetComponentInChildren when no particle system is assigned; a tap without
 * a living one does nothing.
 */
namespace Ostrevane;

/// <summary>Plays a particle system, its children included.</summary>
public class WSIPlayParticle : WorldSpaceInteraction
{
    public ParticleSystem? m_particleSystem;

    protected override void Start()
    {
        if (!m_particleSystem) m_particleSystem = GetComponentInChildren<ParticleSystem>();
    }

    public override void Trigger()
    {
        if (m_particleSystem.Alive()) m_particleSystem.Play(true);
    }
}
