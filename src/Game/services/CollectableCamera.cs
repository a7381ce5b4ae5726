/*
 * Turns the model shown in the collectable viewer and supplies the texture it is drawn to.
 * Enabling locks the game controls, picks the landscape or portrait root and zeroes the angles;
 * disabling releases the lock. Update (drag) and Roate (stick) both add to rotX and rotY, clamp
 * them to the limits and call Apply, which writes the rotation. Drags are ignored until
 * LoadTexture has filled globalCameraSettings.
 */
namespace Corvella.Collectable;

/// <summary>
/// Orbit control of a collectable model: a pointer drag or the look stick turns the model's turning transform
/// within the item's limits (degrees; both limits zero: no limits).
/// </summary>
public class CollectableCamera : ScriptBehaviour
{
    public const string RenderTexturePath = "CollectableRenderTex";

    [NonSerialized] public GlobalCameraSetttings? globalCameraSettings;
    public float inputAcceptMinDelta = 8f;
    public Transform? objectXFormLandscape, objectXFormPortrait;
    [NonSerialized] public Transform? currentOrientationTransform;
    [NonSerialized] public float rotX, rotY, startX, startY;
    public float sensitivity = 0.7f;
    public float controllerSensitivity = 25f;
    public Vector2 limitsMin, limitsMax;
    public List<RawImage> collectableRenderTextureLocations = new();

    protected override void OnEnable()
    {
        GameManager.Instance?.LockGameControls(true, true);
        rotX = rotY = 0;
        currentOrientationTransform = Screen.width >= Screen.height ? objectXFormLandscape : objectXFormPortrait;
        Apply();
    }

    protected override void OnDisable() => GameManager.Instance?.UnlockGameControls(true, true);

    protected override void Start() => StartRoutine(LoadTexture());

    IEnumerator LoadTexture()
    {
        var request = Resources.LoadAsync<RenderTexture>(RenderTexturePath);
        // Waits for both the texture and the camera settings; without a game manager the settings
        // cannot come, so the wait ends with the load.
        while (!request.isDone || GameManager.Instance?.GlobalCameraSetting is null)
        {
            if (request.isDone && GameManager.Instance is null) break;
            yield return null;
        }
        if (request.asset is RenderTexture texture && GetComponent<Camera>() is { } cam && cam.targetTexture is null)
        {
            cam.targetTexture = texture;
            foreach (var image in collectableRenderTextureLocations) if (image) image.texture = texture;
        }
        globalCameraSettings = GameManager.Instance?.GlobalCameraSetting;
    }

    /// <summary>The transform that turns: the second child of the first child of the orientation's root.</summary>
    Transform? Turning
    {
        get
        {
            var root = currentOrientationTransform;
            if (root is null || root.childCount == 0) return null;
            var first = root.GetChild(0);
            return first.childCount > 1 ? first.GetChild(1) : null;
        }
    }

    /// <summary>
    /// Once one axis has a range, an axis with zero limits is locked: min (-30, 0) and max (30, 0)
    /// hold rotY at 0.
    /// </summary>
    bool Limited => limitsMin.LengthSquared() >= 1e-10f || limitsMax.LengthSquared() >= 1e-10f;

    protected override void Update()
    {
        var pointer = Input.mousePosition;
        // The press frame goes to the else branch, which sets the drag's start point, so the model
        // does not jump to a new press.
        if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) && globalCameraSettings is not null)
        {
            // Movement under the threshold is not lost, since startX moves only when a step is
            // taken: two frames of 5 pixels make one step of 10, or 7 degrees at sensitivity 0.7.
            if (MathF.Abs(pointer.X - startX) >= inputAcceptMinDelta)
            {
                rotX = ClampX(rotX + (pointer.X - startX) * sensitivity);
                startX = pointer.X;
            }
            if (MathF.Abs(pointer.Y - startY) >= inputAcceptMinDelta)
            {
                rotY = ClampY(rotY + (pointer.Y - startY) * sensitivity);
                startY = pointer.Y;
            }
            Apply();
        }
        else
        {
            startX = pointer.X;
            startY = pointer.Y;
        }
    }

    /// <summary>
    /// The inner Max keeps Math.Clamp from throwing when a maximum lies below its minimum; the
    /// angle is then held at the minimum.
    /// </summary>
    float ClampX(float v) => Limited ? Math.Clamp(v, limitsMin.X, Math.Max(limitsMin.X, limitsMax.X)) : v;
    float ClampY(float v) => Limited ? Math.Clamp(v, limitsMin.Y, Math.Max(limitsMin.Y, limitsMax.Y)) : v;

    /// <summary>Stick orbit: 25 degrees per unit on each axis, clamped like the drag.</summary>
    public void Roate(float x, float y)
    {
        rotX = ClampX(rotX + controllerSensitivity * x);
        rotY = ClampY(rotY + controllerSensitivity * y);
        Apply();
    }

    public void SetLimits(Vector2 min, Vector2 max)
    {
        limitsMin = min;
        limitsMax = max;
    }

    void Apply()
    {
        if (Turning is { } t) t.localRotation = Quat.Euler(-rotY, -rotX, 0);
    }
}
