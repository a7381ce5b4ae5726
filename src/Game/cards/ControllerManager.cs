namespace Ostrevane;

/// <summary>The input manager; here only whether a controller is the primary input.</summary>
public class ControllerManager : ScriptBehaviour
{
    static ControllerManager? _instance;

    public bool CurrentPrimaryInputMethodIsController;

    public static ControllerManager? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<ControllerManager>();
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
