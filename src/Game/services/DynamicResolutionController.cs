namespace Ostrevane.Performance;

/// <summary>
/// The first-version dynamic-resolution component the settings screen's switch talks to. It registers itself with
/// <see cref="PerformanceManager"/>; its debug read-out shows only in development builds on devices with adaptive
/// resolution. The live render scale is <see cref="V2.DynamicResolutionController"/>; the operations here do nothing.
/// </summary>
public class DynamicResolutionController : ScriptBehaviour
{
    public Text? debugText;
    public float minScale = 0.5f, maxScale = 1f, step = 0.05f;

    protected override void Awake() => PerformanceManager.Instance.Register(this);

    protected override void Start()
    {
        if (debugText?.canvas is not { } canvas) return;
        canvas.enabled = Application.isDevelopmentBuild && PerformanceManager.Instance.PlatformAndGraphicsDeviceSupportAdaptiveResolution;
    }

    public void Activate() { }
    public void Deactivate() { }
    public void SetDynamicResolution(float scale) { }
    public void ResetDynamicResolution() { }
    public void DetermineResolution() { }
}
