namespace Ostrevane.Performance.V2;

/// <summary>A camera stacked on a scaled one: takes its parents' binder and switches its own object off.</summary>
public class OnNextCameraInStack : ScriptBehaviour
{
    public DynamicResolutionControllerBinder? binder;

    protected override void Start()
    {
        binder = GetComponentInParent<DynamicResolutionControllerBinder>();
        gameObject.SetActive(false);
    }
}
