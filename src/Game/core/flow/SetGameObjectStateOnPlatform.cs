namespace Ostrevane;

/// <summary>Sets a target active by whether the running platform is one of a list.</summary>
public class SetGameObjectStateOnPlatform : ScriptBehaviour
{
    public List<RuntimePlatform> supportedPlatforms = new();
    public bool enableIfInSupported;
    public bool enableIdUnsupported;
    public GameObject? target;

    protected override void Awake() =>
        target.OrNull()?.SetActive(supportedPlatforms.Contains(Application.platform) ? enableIfInSupported : enableIdUnsupported);
}
