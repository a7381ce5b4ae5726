namespace Ostrevane;

/// <summary>The orbit-camera rig of a level; here only the parts the game core reads.</summary>
public class CameraController : ScriptBehaviour
{
    static CameraController? _instance;

    public Camera? targetCamera;
    /// <summary>Plane for the rewind icons: child 0 is the fast-forward indicator, child 1 the rewind indicator.</summary>
    public GameObject? rewindPlane;

    public static CameraController? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<CameraController>();
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
