namespace Ostrevane.Performance.V2;

/// <summary>Lets its camera draw at the adaptive render scale.</summary>
public class DynamicResolutionControllerBinder : ScriptBehaviour
{
    public Camera? cam;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam) cam!.allowDynamicResolution = true;
    }
}
