namespace Corvella;

/// <summary>Sets its object's active state to the flag of the platform the game runs on.</summary>
public class GameObjectActiveStateByPlatform : ScriptBehaviour
{
    public bool m_android, m_ios, m_standalone = true, m_switch, m_xbox, m_playstation;

    protected override void Awake() => gameObject.SetActive(Application.platform switch
    {
        RuntimePlatform.Android => m_android,
        RuntimePlatform.IPhonePlayer or RuntimePlatform.tvOS => m_ios,
        RuntimePlatform.Switch => m_switch,
        _ => m_standalone,
    });
}
