namespace Ostrevane;

/// <summary>Plays a legacy clip unless its animation component is already playing.</summary>
public class WSIPlayAnimation : WorldSpaceInteraction
{
    public Animation? m_animation;
    public AnimationClip? m_animationClip;

    public override void Trigger()
    {
        if (!m_animation || m_animation!.isPlaying) return;
        m_animation.clip = m_animationClip;
        m_animation.Play();
    }
}
