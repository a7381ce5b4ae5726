/*
 * Turns pointer, wheel and touch input into the yaw, zoom distance and look offset of a level's
 * camera rig. Start places the rig for the screen orientation and measures the line from the
 * movement transform to the root, which zooming then slides along. Update applies zoom and look,
 * follows the track, shakes, and last handles rotation, so the walls are refreshed with the
 * frame's final yaw. Input changes target values, and the Smooth helpers move the current ones
 * after them. currentRotation is the master copy of the yaw: code that turns the root another way
 * must update it too, or the next drag snaps back.
 */
using CV;
using Corvella.Collectable;
using Corvella.PsyPowers.Kinetic;

namespace Ostrevane;

/// <summary>
/// The orbit camera rig of a level: root (yaw), movement transform (zoom along the line of sight, look offset),
/// camera transform (shake, top-down pose) and the camera below it. Pointer drags turn it with a coasting fling,
/// the wheel and a pinch zoom it, a right drag looks where enabled; the screen effects live in the other part.
/// </summary>
public partial class CameraController : ScriptBehaviour
{
    /// <summary>
    /// Squared length a right drag must exceed before the look starts. At 273 dpi and a sensitivity
    /// of 25, 24 pixels give about 2.20 (squared 4.8) and do not start it, while 25 give about 2.29
    /// (squared 5.2) and do.
    /// </summary>
    const float LookStartSquared = 5f;
    /// <summary>
    /// While the fling's step is shrinking faster than this per second, Fling only slows it and
    /// does not turn the rig.
    /// </summary>
    const float FlingHoldSpeed = 25f;

    public GlobalCameraSetttings? globalCameraSettings;
    public bool LockCamera;
    public GameObject? rewindPlane;
    public AltCameraControllerForWalls? wallController;
    public Transform? cameraMovementTransform;
    public Transform? cameraTransform;
    public Camera? targetCamera;
    [NonSerialized] public Camera[] cachedCameras = [];

    public bool rotationEnabled = true;
    public float rotationSensitivity = 25f;
    public float deltaToPersistVelocity = 1f;
    /// <summary>
    /// Multiplied by the frame time to make a smoothing time, so a larger value gives a longer
    /// coast; zoomDecay and lookDecay work the same way.
    /// </summary>
    public float persistentVelocityDecay = 5f;
    [NonSerialized] public float screenDpi = 273f;
    [NonSerialized] public Vector3 mouseRotationPositionLastFrame;
    /// <summary>
    /// Yaw in degrees, kept by RotateMainRig within [-360, 360] before the level's window is
    /// applied; it may be negative, unlike a plain compass angle.
    /// </summary>
    [NonSerialized] public float currentRotation;
    /// <summary>
    /// Degrees turned per frame, not per second: it is the last drag step, carried on and shrunk by
    /// Fling.
    /// </summary>
    [NonSerialized] public float persistentVelocity;
    /// <summary>
    /// Set by a rig turn or a look drag and cleared in LookInput while the right button is up;
    /// while set, a look drag skips its starting threshold.
    /// </summary>
    [NonSerialized] public bool interactingWithCamera;

    public bool zoomEnabled = true;
    public float zoomSensitivity = 5f;
    public float minZoomLandscape = 6f, maxZoomLandscape = 25f;
    public float minZoomPortrait = 6f, maxZoomPortrait = 25f;
    public float zoomDecay = 5f;
    [NonSerialized] public float originalZoom;
    [NonSerialized] public float targetZoom;
    [NonSerialized] public float currentZoom;
    /// <summary>
    /// Unit direction from the movement transform to the root, in the movement transform's own
    /// space, so it turns with the look rotation.
    /// </summary>
    [NonSerialized] public Vector3 cameraLocalDirection;

    public bool lookEnabled;
    public float lookSensitivity = 25f;
    public float lookDecay = 5f;
    public bool invertVerticalLook = true;
    public Vector2 minLook = new(-20f, -20f);
    public Vector2 maxLook = new(20f, 40f);
    [NonSerialized] public Quaternion startingLookRotation = Quaternion.Identity;
    [NonSerialized] public Vector2 additionalLookAmount;
    [NonSerialized] public Vector2 currentAdditionalLookAmount;
    [NonSerialized] public Vector3 mouseLookPositionLastFrame;

    [NonSerialized] public CameraTrack? cameraTrack;
    [NonSerialized] public CameraClamping? cameraClamping;
    public bool disableMinZoom;
    public Vector3 portraitInitialPos, landscapeInitialPos;
    public Quaternion portraitInitialRot = Quaternion.Identity, landscapeInitialRot = Quaternion.Identity;
    public Vector3 portraitInitialCameraPos, landscapeInitialCameraPos;
    public Quaternion portraitInitialCameraRot = Quaternion.Identity, landscapeInitialCameraRot = Quaternion.Identity;

    [NonSerialized] public bool waitForRelease;
    [NonSerialized] public bool waitForTouchUp;
    /// <summary>
    /// Finger positions of the last two-finger frame. They outlast the pinch, so a new one must not
    /// be measured against them.
    /// </summary>
    [NonSerialized] public (Vector2 a, Vector2 b)? lastZoomPositions;

    /// <summary>
    /// Raised once the rig has turned more than 0.1 degree in the positive direction since it was last raised (or
    /// since its lowest yaw after that): slow steps add up, so it comes at any frame rate.
    /// </summary>
    public EngineEvent onCameraRotated = new();

    const float RotatedReportDegrees = 0.1f;
    /// <summary>
    /// Degrees turned in the positive direction since the last report, never below zero.
    /// </summary>
    [NonSerialized] float _unreportedTurn;

    [NonSerialized] bool _started;
    [NonSerialized] bool _wasLocked;

    public static CameraController? Instance => Singleton<CameraController>.Instance;

    public Camera? TargetCamera => targetCamera.OrNull();

    bool Landscape => OrientationController.CurrentOrientation == SimpleOrientation.Landscape;
    /// <summary>
    /// Read afresh on each use, so a change of orientation switches the limits at once.
    /// </summary>
    public float MinZoom => Landscape ? minZoomLandscape : minZoomPortrait;
    public float MaxZoom => Landscape ? maxZoomLandscape : maxZoomPortrait;

    protected override void Awake()
    {
        Singleton<CameraController>.Set(this);
        cachedCameras = GetComponentsInChildren<Camera>(false);
        foreach (var c in cachedCameras) c.allowDynamicResolution = false;
    }

    /// <summary>
    /// The shake normally ends its haptics from Update, which no longer runs once the rig is gone.
    /// </summary>
    protected override void OnDestroy() => HapticsManager.Instance.Disable();

    protected override void Start()
    {
        var move = cameraMovementTransform;
        CreateChargeSound();
        bool landscape = Landscape;
        transform.position = landscape ? landscapeInitialPos : portraitInitialPos;
        transform.rotation = landscape ? landscapeInitialRot : portraitInitialRot;
        if (move is not null)
        {
            move.localPosition = landscape ? landscapeInitialCameraPos : portraitInitialCameraPos;
            move.localRotation = landscape ? landscapeInitialCameraRot : portraitInitialCameraRot;
        }
        // Measured after the initial pose is set, so it is the distance belonging to this
        // orientation.
        float authored = move is null ? 0f : Vector3.Distance(move.position, transform.position);
        // Portrait keeps its authored distance; landscape begins at the minimum zoom unless
        // disableMinZoom is already set.
        if (!landscape) disableMinZoom = true;
        currentZoom = disableMinZoom ? authored : minZoomLandscape;
        screenDpi = Screen.dpi > 0f ? Screen.dpi : 273f;
        currentRotation = transform.eulerAngles.Y;
        originalZoom = currentZoom;
        // Only the target is clamped: an authored distance of 30 with a maximum of 25 starts at 30
        // and glides in to 25.
        targetZoom = Mathx.Clamp(currentZoom, MinZoom, MaxZoom);
        if (move is not null)
        {
            var toMove = move.position - transform.position;
            // With the root at the origin and an unrotated movement transform at (0, 0, -10), this
            // gives (0, 0, 1). If both share one point there is no line to normalize, so forward
            // is used.
            cameraLocalDirection = toMove.LengthSquared() > 1e-12f ? move.InverseTransformDirection(-Vector3.Normalize(toMove)) : Vector3.UnitZ;
            startingLookRotation = move.localRotation;
        }
        StartEffects();
        if (cameraTrack is null) cameraTrack = FindFirstObjectByType<CameraTrack>();
        if (cameraClamping is null) cameraClamping = FindFirstObjectByType<CameraClamping>();
        if (!wallController) wallController = GetComponentInChildren<AltCameraControllerForWalls>(true);
        if (!disableMinZoom) PlaceMovement(currentZoom);
        _started = true;
    }

    protected override void Update()
    {
        // Before Start the local direction is still zero, and PlaceMovement would put the movement
        // transform right on the root.
        if (!_started) return;
        bool birdsEye = BirdsEyeBusy;
        if (!birdsEye)
        {
            // Called even when the wheel is still, which clamps the target again after an
            // orientation change. Scrolling up is negated and moves closer.
            Zoom(-(Input.mouseScrollDelta.Y * zoomSensitivity));
            PinchZoom();
            if (zoomEnabled)
            {
                currentZoom = Smooth(currentZoom, targetZoom, Time.smoothDeltaTime * zoomDecay);
                // Uses the look rotation of the previous frame, since LookInput comes after; a
                // look turn thus becomes an orbit around the root one frame later.
                PlaceMovement(currentZoom);
            }
            LookInput();
        }
        FollowTrack();
        if (!birdsEye) ScreenShake();

        // the hand may clear its lock before this update in the release frame: that release still belongs to it
        bool locked = IsCameraLocked();
        // True in the frame the button is let go if the rig was still locked in the update before;
        // without it, that release could start a fling.
        bool heldOver = _wasLocked && !Input.GetMouseButton(0) && Input.GetMouseButtonUp(0);
        _wasLocked = locked;
        if (locked || heldOver)
        {
            // Following the pointer while locked keeps the first drag step after unlocking down to
            // one frame's movement instead of the whole distance covered.
            mouseRotationPositionLastFrame = Input.mousePosition;
            persistentVelocity = 0f;
        }
        else
        {
            PointerRotation();
            Fling();
        }
        // The starting zoom may lie outside the limits; the Zoom call in the next update clamps it
        // before currentZoom moves towards it.
        if (Input.GetKeyDown(KeyCode.R)) targetZoom = originalZoom;
        RefreshWalls();
    }

    void FollowTrack()
    {
        if (cameraTrack.Alive()) transform.position = cameraTrack.Evaluate();
    }

    void RefreshWalls()
    {
        if (wallController is { } w && w && !w.overideded && w.hasInit) w.UseAngle();
    }

    // ---- smoothing ------------------------------------------------------------------------------

    /// <summary>One critically damped step from a standing start, over the last frame.</summary>
    static float Smooth(float current, float target, float smoothTime)
    {
        // The velocity is dropped after each call, so there is no momentum between frames and a
        // changed target takes effect at once.
        float v = 0f;
        return Mathx.SmoothDamp(current, target, ref v, smoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    static float Smooth(float current, float target, float smoothTime, out float velocity)
    {
        velocity = 0f;
        return Mathx.SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    static Vector2 Smooth(Vector2 current, Vector2 target, float smoothTime)
    {
        var v = Vector3.Zero;
        var r = Vec.SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref v, smoothTime, float.PositiveInfinity, Time.deltaTime);
        return new Vector2(r.X, r.Y);
    }

    // ---- rotation -------------------------------------------------------------------------------

    /// <summary>One turn step in degrees: wraps into [-360, 360], then clamps to the level's window.</summary>
    public void RotateMainRig(float rotation, bool force)
    {
        // Forcing passes the locks and rotationEnabled, but the level's window below still
        // applies.
        if (!force && (IsCameraLocked() || !rotationEnabled)) return;
        interactingWithCamera = true;
        currentRotation += rotation;
        while (currentRotation > 360f) currentRotation -= 360f;
        while (currentRotation < -360f) currentRotation += 360f;
        // Taken after wrapping and before clamping, so the report counts only the turn really
        // made. In a window of 0 to 90, a step of 5 from 88 gives 93, is clamped to 90, and
        // reports 5 + 90 - 93 = 2.
        float wrapped = currentRotation;
        if (cameraClamping is { } c && c)
            currentRotation = Mathx.Clamp(currentRotation, c.startAngle + c.movementRange.X, c.startAngle + c.movementRange.Y);
        transform.rotation = Quat.Euler(0f, currentRotation, 0f);
        ReportTurn(rotation + currentRotation - wrapped);
    }

    /// <summary>Adds a step actually turned; a turn back lowers the mark the next report is measured from.</summary>
    void ReportTurn(float turned)
    {
        // Steps of 0.06 and 0.06 make 0.12 and raise the event; 0.08, -0.05 and 0.06 make 0.09 and
        // do not.
        _unreportedTurn = MathF.Max(0f, _unreportedTurn + turned);
        if (_unreportedTurn <= RotatedReportDegrees) return;
        // Cleared before the event, so a listener that turns the rig itself begins a new count. A
        // large step still raises it once.
        _unreportedTurn = 0f;
        onCameraRotated.Invoke();
    }

    public void TrySetPersistentRotationVelocity(float amount)
    {
        // Smaller steps count as a stop, so letting go of a nearly still pointer does not set the
        // rig coasting.
        if (IsCameraLocked() || !rotationEnabled || MathF.Abs(amount) < deltaToPersistVelocity) return;
        persistentVelocity = amount;
    }

    float TouchMultiplier => GameManager.Instance?.GlobalCameraSetting?.touchMultiplyer ?? 1f;

    /// <summary>
    /// Measured as a share of the screen width, so resolution does not matter: 40 of 1000 pixels at
    /// a sensitivity of 25 and a multiplier of 1 turn 1 degree. The lower bound of 1 avoids
    /// dividing by a zero width.
    /// </summary>
    float DragStep(Vector3 pointer) =>
        (pointer.X - mouseRotationPositionLastFrame.X) / Math.Max(1, Screen.width) * rotationSensitivity * TouchMultiplier;

    void PointerRotation()
    {
        if (Input.touchSupported)
        {
            if (Input.touchCount > 1) return;
            // After a pinch, the lift of the remaining finger is swallowed here so that it does
            // not count as the end of a drag and start a fling.
            if (waitForTouchUp && Input.touchCount == 1 && Input.GetTouch(0).phase == TouchPhase.Ended)
            {
                waitForTouchUp = false;
                return;
            }
        }
        var pointer = Input.mousePosition;
        if (waitForRelease)
        {
            // The release that ends the wait is itself ignored; the next press is the first to
            // count.
            if (Input.GetMouseButtonUp(0)) waitForRelease = false;
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            // A press sets the point the drag is measured from and stops a rig that is still
            // coasting.
            mouseRotationPositionLastFrame = pointer;
            persistentVelocity = 0f;
        }
        else if (Input.GetMouseButton(0))
        {
            RotateMainRig(DragStep(pointer), false);
            mouseRotationPositionLastFrame = pointer;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            // The last position dates from the previous held frame, so only the movement of the
            // release frame decides the fling.
            TrySetPersistentRotationVelocity(DragStep(pointer));
        }
    }

    void Fling()
    {
        if (!rotationEnabled || persistentVelocity == 0f) return;
        persistentVelocity = Smooth(persistentVelocity, 0f, Time.smoothDeltaTime * persistentVelocityDecay, out float v);
        if (MathF.Abs(v) > FlingHoldSpeed) return;
        RotateMainRig(persistentVelocity, false);
    }

    /// <summary>Turns the root towards <paramref name="direction"/> by at most 25 degrees per smoothed second.</summary>
    public void SetTargetDirection(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        var want = Quat.LookRotation(direction, transform.up);
        // Writes the rotation directly, bypassing the locks, the level's window and
        // onCameraRotated; currentRotation is then read back so the next drag continues from here.
        transform.rotation = Quat.RotateTowards(transform.rotation, want, 25f * Time.smoothDeltaTime);
        currentRotation = transform.eulerAngles.Y;
    }

    /// <summary>Turns the rig by about <paramref name="signedAngleDelta"/> degrees at 50 degrees per second.</summary>
    public void SetTargetRotation(float signedAngleDelta) => StartRoutine(TurnBy(signedAngleDelta));

    IEnumerator TurnBy(float delta)
    {
        // Whole frame steps are taken until the time is up, so the turn can overshoot: 12 degrees
        // last 0.24 s, and frames of 0.1 s make three steps of 5, which is 15. Time also runs on
        // while the rig is locked, and the steps refused then are lost.
        float duration = MathF.Abs(delta) / 50f, t = 0f;
        while (t < duration)
        {
            float step = 50f * Time.deltaTime;
            RotateMainRig(delta > 0f ? step : -step, false);
            t += Time.deltaTime;
            yield return null;
        }
    }

    public Ray GetRayFromCamera(float x, float y) =>
        targetCamera.Alive() ? targetCamera.ScreenPointToRay(new Vector3(x, y, 0)) : new Ray(Vector3.Zero, Vector3.UnitZ);

    // ---- zoom -----------------------------------------------------------------------------------

    public void Zoom(float delta)
    {
        if (!zoomEnabled) return;
        targetZoom = Mathx.Clamp(targetZoom + delta, MinZoom, MaxZoom);
    }

    public void OverrideZoomLevel(float value)
    {
        // Sets target and current together so the rig jumps without a glide, even with zoomEnabled
        // off.
        targetZoom = currentZoom = Mathx.Clamp(value, MinZoom, MaxZoom);
        PlaceMovement(currentZoom);
    }

    /// <summary>
    /// Stores nothing and does not clamp: while zooming is active, the next update puts the rig
    /// back at currentZoom.
    /// </summary>
    public void PreviewZoom(float zoomLevel) => PlaceMovement(zoomLevel);

    public void ResetPositionAndScale() => targetZoom = originalZoom;

    void PlaceMovement(float distance)
    {
        if (cameraMovementTransform is not { } move) return;
        // Steps back from the root against the line of sight: with a direction of (0, 0, 1) and a
        // distance of 15, the transform lands 15 units behind the root.
        move.position = transform.position - move.TransformDirection(cameraLocalDirection) * distance;
    }

    void PinchZoom()
    {
        if (!Input.touchSupported || Input.touchCount != 2) return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        var pair = (t0.position, t1.position);
        // A finger that has just landed has no earlier position, so that frame only stores the
        // pair as the base for the next.
        if (t0.phase != TouchPhase.Began && t1.phase != TouchPhase.Began && lastZoomPositions is { } last)
        {
            float now = Vector2.Distance(pair.Item1, pair.Item2), before = Vector2.Distance(last.a, last.b);
            // Dividing by the dpi turns pixels into inches: spreading the fingers by one inch at a
            // sensitivity of 5 moves the target 5 units closer.
            Zoom(-zoomSensitivity * (now - before) / screenDpi);
            waitForTouchUp = true;
        }
        lastZoomPositions = pair;
    }

    // ---- look -----------------------------------------------------------------------------------

    void LookInput()
    {
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(1)) mouseLookPositionLastFrame = pointer;
        if (Input.GetMouseButton(1))
        {
            var d = new Vector2(pointer.X - mouseLookPositionLastFrame.X, pointer.Y - mouseLookPositionLastFrame.Y) / screenDpi * lookSensitivity;
            // Until the threshold is passed the start position is not moved on, so a slow drag
            // adds up over several frames and still starts the look.
            if (d.LengthSquared() > LookStartSquared || interactingWithCamera)
            {
                interactingWithCamera = true;
                SetAdditionalLookAmount(d.X, d.Y);
                mouseLookPositionLastFrame = pointer;
            }
        }
        else
        {
            interactingWithCamera = false;
            // On release the wanted offset itself sinks to zero, and the shown offset below chases
            // it, which softens the return twice.
            additionalLookAmount = Smooth(additionalLookAmount, Vector2.Zero, Time.smoothDeltaTime * lookDecay);
        }
        if (lookEnabled && cameraMovementTransform is { } move)
        {
            currentAdditionalLookAmount = Smooth(currentAdditionalLookAmount, additionalLookAmount, Time.smoothDeltaTime * lookDecay);
            // Built from the starting rotation each time, so offsets do not pile up. Vertical drag
            // becomes pitch and horizontal drag yaw.
            move.localRotation = startingLookRotation * Quat.Euler(currentAdditionalLookAmount.Y, currentAdditionalLookAmount.X, 0f);
        }
    }

    public void SetAdditionalLookAmount(float x, float y)
    {
        if (!lookEnabled) return;
        // Inverted before clamping, so the limits apply to the resulting pitch: with the default
        // limits a drag upwards can reach -20 and one downwards 40.
        if (invertVerticalLook) y = -y;
        additionalLookAmount = new Vector2(
            Mathx.Clamp(additionalLookAmount.X + x, minLook.X, maxLook.X),
            Mathx.Clamp(additionalLookAmount.Y + y, minLook.Y, maxLook.Y));
    }

    // ---- locks ----------------------------------------------------------------------------------

    public void WaitForRelease() => waitForRelease = true;

    /// <summary>A card, a pressed target tile, a held kinetic object, the collectable viewer or the explicit lock holds the rig.</summary>
    public bool IsCameraLocked()
    {
        // A missing manager fails its pattern and does not lock, so levels without cards or a
        // collectable viewer need no special case.
        if (KineticManipulator.Instance is { } k && (k.waitForMouseUp || k.InteractingWithKineticObject)) return true;
        if (CardManager.Instance?.inputManager is { interactingWithCards: true }) return true;
        if (ChosingGrid.Instance is { InteractingWithTile: true }) return true;
        if (CollectableViewer.Instance is { systemActive: true }) return true;
        return LockCamera;
    }

    // ---- state text -----------------------------------------------------------------------------

    /// <summary>The turn and the zoom as "{rotation}${zoom}" in the current culture.</summary>
    public string GetValues() => string.Format(CultureInfo.CurrentCulture, "{0}${1}", currentRotation, currentZoom);

    /// <summary>Takes a text made by <see cref="GetValues"/>; a text of another form is logged and changes nothing.</summary>
    public void SetValue(object value)
    {
        var text = value?.ToString() ?? "";
        var parts = text.Split('$');
        // Has to match the culture GetValues wrote with: "90,5$12" is refused where the decimal
        // sign is a point.
        var culture = CultureInfo.CurrentCulture;
        if (parts.Length != 2 || !float.TryParse(parts[0], NumberStyles.Float, culture, out float rotation)
            || !float.TryParse(parts[1], NumberStyles.Float, culture, out float zoom))
        {
            Log.Warning($"CameraController: camera values \"{text}\" are not rotation$zoom; the camera stays as it is");
            return;
        }
        // The yaw is taken as given, without the level's window or an onCameraRotated event, while
        // the zoom is clamped by OverrideZoomLevel.
        currentRotation = rotation;
        transform.rotation = Quat.Euler(0f, rotation, 0f);
        OverrideZoomLevel(zoom);
        RefreshWalls();
    }
}
