namespace Ostrevane.Performance;

/// <summary>Hands its scale to the first-version controller when it wakes and resets it when destroyed.</summary>
public class SetDynamicResolutionBehaviour : ScriptBehaviour
{
    public float resolutionScale = 1f;

    protected override void Awake() => PerformanceManager.Instance.DynamicResolutionController?.SetDynamicResolution(resolutionScale);

    protected override void OnDestroy() => PerformanceManager.Instance.DynamicResolutionController?.ResetDynamicResolution();
}
