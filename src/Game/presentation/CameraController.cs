namespace Ostrevane;

/// <summary>The orbit-camera rig of a level; here only the parts the game core reads.</summary>
public class CameraController : ScriptBehaviour
{
    static CameraController? _instance;

    public Camera? targetCamera;
    /// <summary>Plane for the rewind icons: child 0 is the fast-forward indicator, child 1 the rewind indicator.</summary>
    public GameObject? rewindPlane;

    /// <summary>How often the death look was started.</summary>
    public int PlayerDeathLooks { get; private set; }
    /// <summary>Pointer rotation ignores the current press until the pointer is released.</summary>
    public bool waitForRelease;

    public static CameraController? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<CameraController>();
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    /// <summary>Fades the death look in; it holds while the cat is dying.</summary>
    public void EnablePlayerDeath() => PlayerDeathLooks++;

    public void WaitForRelease() => waitForRelease = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
