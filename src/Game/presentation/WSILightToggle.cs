namespace Ostrevane;

/// <summary>Switches a light on when off and off when on.</summary>
public class WSILightToggle : WorldSpaceInteraction
{
    public Light? m_targetLight;

    protected override void Start()
    {
        if (!m_targetLight) m_targetLight = GetComponentInChildren<Light>();
    }

    public override void Trigger()
    {
        if (m_targetLight.Alive()) m_targetLight.enabled = !m_targetLight.enabled;
    }
}
