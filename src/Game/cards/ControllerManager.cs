using CV;
using Corvella.PowerSystems;
using Corvella.PsyPowers.Kinetic;
using Corvella.Collectable;
using Ostrevane.UI;

namespace Corvella;

/// <summary>
/// The one input manager. It decides whether touch (the mouse) or a controller (a gamepad, or the keyboard, which
/// plays like one) is in use and which controller was played last, announces every change, and while a controller
/// is in use in a level turns player 0's actions into card selection and play, world-object selection and the
/// kinetic drag, the camera, pause, rewind, hold-to-reset, hold-to-skip and a free cursor that taps the world.
/// </summary>
public class ControllerManager : ScriptBehaviour
{
    public enum EControlMode { Touch = 0, GamePad = 1, SiriRemote = 2, NONE = 3 }
    public enum EControllerControlMode { Cards = 0, World = 1 }
    /// <summary>The controller played last: the keyboard or a gamepad (the glyph pictures follow it).</summary>
    public enum EControllerDevice { Keyboard = 0, Gamepad = 1 }

    const string SelectSound = "event:/SFX/UI/InGame/UI_Game_Card_Select_Down";
    const float StickRest = 0.15f;
    const float GuidedReleaseDistance = 0.25f;
    const int NoInputScene = 79;

    public float cursorSpeed = 5f;
    public float cameraSpeed = 5f;
    /// <summary>The gamepad cursor; its anchored position is in canvas pixels.</summary>
    public RectTransform? cursorTransform;
    /// <summary>The fade of the world-object highlights.</summary>
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 0.15f, 1f);

    [NonSerialized] public InputPlayer? player;
    [NonSerialized] public Controller? lastPlayedController;
    [NonSerialized] public bool showingControllerUI = true;
    [NonSerialized] public PauseMenu? pauseMenu;
    [NonSerialized] public bool updateMe;
    [NonSerialized] public Vector2 canvasSize = new(1920f, 1080f);
    [NonSerialized] public float screenDpi = 236f;
    /// <summary>The sheet-music part of the model in the collectable viewer, found on first use.</summary>
    [NonSerialized] public Corvella.SheetMusicCollectable? sheetMusic;
    [NonSerialized] public bool leftCursorModeIsCard = true;
    [NonSerialized] public int selectedObject = -1;
    [NonSerialized] public Transform? selectedObjectTransform;
    [NonSerialized] public List<Transform> combinedWorldObjects = new();
    [NonSerialized] public GameObject[] inWorldIndicator = [];
    [NonSerialized] public bool anchorToPos;
    [NonSerialized] public bool hasDoneInitialMove;

    [NonSerialized] readonly List<KineticObject> _kineticObjects = new();
    [NonSerialized] readonly List<PowerToggle> _powerToggles = new();
    [NonSerialized] readonly Dictionary<GameObject, Tween> map = new();
    [NonSerialized] EControllerControlMode _controllerControlMode = EControllerControlMode.Cards;
    [NonSerialized] EControlMode currentControlMode = EControlMode.NONE;
    [NonSerialized] EControllerDevice currentControllerDevice = EControllerDevice.Keyboard;
    [NonSerialized] bool _primaryIsController;
    [NonSerialized] bool _cursorShown;
    [NonSerialized] bool _started;
    [NonSerialized] bool _worldSelectionStartedTurn;

    public static readonly int BringIn = "_Bring_In".GetHashCode(StringComparison.Ordinal);

    /// <summary>
    /// This frame's length in sixtieths of a second: a held stick or key's step tuned per frame at 60 fps, times
    /// this, moves as far in a second at any frame rate.
    /// </summary>
    public static float FrameIn60ths => Time.deltaTime * 60f;

    public event Action<EControlMode>? onControlModeChanged;
    public event Action<EControllerDevice>? onControllerDeviceChanged;

    public static ControllerManager? Instance => Singleton<ControllerManager>.Instance;

    public EControlMode CurrentControlMode
    {
        get => currentControlMode;
        set
        {
            if (currentControlMode == value) return;
            currentControlMode = value;
            onControlModeChanged?.Invoke(value);
        }
    }

    public void SetCurrentControlMode(bool isController) => CurrentControlMode = isController ? EControlMode.GamePad : EControlMode.Touch;

    /// <summary>
    /// The keyboard until a gamepad is played or connected before any play; a change puts the new glyph sheet on the
    /// labels, then announces itself.
    /// </summary>
    public EControllerDevice CurrentControllerDevice
    {
        get => currentControllerDevice;
        set
        {
            if (currentControllerDevice == value) return;
            currentControllerDevice = value;
            ControllerGlyphs.Retarget();
            onControllerDeviceChanged?.Invoke(value);
        }
    }

    public bool CurrentPrimaryInputMethodIsController
    {
        get => _primaryIsController;
        set => _primaryIsController = value;
    }

    public EControllerControlMode ControllerControlMode
    {
        get => _controllerControlMode;
        set => _controllerControlMode = value;
    }

    public bool ControllerAvailable => (player?.joystickCount ?? 0) > 0;
    public Controller? LastPlayedController => lastPlayedController;
    public bool CursorShown => _cursorShown;
    public bool reOrderIndicator { get; set; }
    public KineticObject? selectedKineticObject { get; set; }
    public Renderer? selectedKineticRenderer { get; set; }

    /// <summary>The screen point of the cursor (the canvas is screen pixels).</summary>
    public Vector2 CursorScreenPosition => cursorTransform.Alive() ? cursorTransform.anchoredPosition : _cursor;
    [NonSerialized] Vector2 _cursor;

    /// <summary>The world position of the cursor rectangle.</summary>
    public Vector3 GetCursorPosition() => cursorTransform.Alive() ? cursorTransform.transform.position : new Vector3(_cursor, 0f);

    protected override void Awake()
    {
        Singleton<ControllerManager>.SetIfNone(this);
        CurrentControlMode = EControlMode.Touch;
    }

    protected override void OnDisable()
    {
        // the input manager keeps itself on
        if (!gameObject.activeInHierarchy) return;
        enabled = true;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        OrientationController.Instance?.OnOrientationChanged.RemoveListener(TakeCanvasSize);
        Input.controllerConnected -= OnControllersChanged;
        Input.controllerDisconnected -= OnControllersChanged;
    }

    protected override void Start() => StartRoutine(StartUp());

    IEnumerator StartUp()
    {
        screenDpi = Screen.dpi < 100f ? 236f : Screen.dpi;
        HideControllerUI();
        HideControllerInteraction();
        TakeCanvasSize();
        OrientationController.Instance?.OnOrientationChanged.AddListener(TakeCanvasSize);
        player = Input.Player(0);
        Input.controllerConnected += OnControllersChanged;
        Input.controllerDisconnected += OnControllersChanged;
        updateMe = ControllerAvailable;
        TakePadBeforePlay();
        _started = true;
        while (GameManager.Instance is null) yield return null;
        try { pauseMenu = GameManager.Instance.options.OrNull()?.GetComponentInChildren<PauseMenu>(true) ?? PauseMenu.Instance; }
        catch (Exception e) { Log.Error($"ControllerManager: no pause menu: {e.Message}"); }
        yield return null;
        SceneManager.sceneLoaded += OnSceneLoaded;
        CollectWorldObjects();
        inWorldIndicator = [];
    }

    void OnControllersChanged(Joystick _)
    {
        if (!ControllerAvailable && PadGone()) HideControllerInteraction();
        updateMe = ControllerAvailable || (updateMe && !PadGone());
        TakePadBeforePlay();
    }

    /// <summary>Before any controller is played, a connected pad is the one the glyphs picture.</summary>
    void TakePadBeforePlay()
    {
        if (lastPlayedController is null && ControllerAvailable) CurrentControllerDevice = EControllerDevice.Gamepad;
    }

    /// <summary>The cursor lives in screen pixels (its canvas is a constant-pixel overlay).</summary>
    void TakeCanvasSize(SimpleOrientation _) => TakeCanvasSize();
    void TakeCanvasSize() => canvasSize = new Vector2(Screen.width, Screen.height);

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => CollectWorldObjects();

    /// <summary>Collects the toggles and kinetic objects of the loaded scenes; the toggles come first.</summary>
    public void CollectWorldObjects()
    {
        _powerToggles.Clear();
        _kineticObjects.Clear();
        _powerToggles.AddRange(FindObjectsByType<PowerToggle>());
        _kineticObjects.AddRange(FindObjectsByType<KineticObject>());
        combinedWorldObjects.Clear();
        foreach (var t in _powerToggles) combinedWorldObjects.Add(t.transform);
        foreach (var k in _kineticObjects) combinedWorldObjects.Add(k.transform);
        if (ControllerControlMode == EControllerControlMode.World) HideInWorldIndicator();
    }

    protected override void Update()
    {
        if (!_started || GameManager.Instance is null) return;
        if (SceneController.Instance?.CurrentScene == NoInputScene) return;
        if (PopupUI.AnyActive)
        {
            FollowDeviceUnderPopup();
            return;
        }
        // a portrait screen is a phone's, played by touch; a tall desktop window still has keys and pads. There the
        // controller is handled once it is in use or a key, button or stick says so this frame; plain touch play
        // (even with a pad plugged in) never reaches the controller handling
        bool? activity = null;
        if (OrientationController.Instance is { currentOrientation: not SimpleOrientation.Landscape } && CurrentControlMode != EControlMode.GamePad)
        {
            activity = player is { } p && ControllerActivity(p);
            if (activity == false) return;
        }
        ControllerUpdate(activity);
    }

    /// <summary>
    /// A button pressed, or a stick (or its keys) off rest: the mouse is bound to no action, so only keys and pads
    /// count. Escape, every back prompt's key, is read outside the actions and counts as well.
    /// </summary>
    static bool ControllerActivity(InputPlayer p) =>
        p.GetAnyButtonDown() || Input.GetKeyDown(KeyCode.Escape) || p.GetAxis("LookHorizontal") != 0f || p.GetAxis("LookVertical") != 0f || p.GetAxis("Zoom") != 0f
        || p.GetAxis2D("CursorHorizontal", "CursorVertical") != Vector2.Zero || p.GetAxis2D("LeftCursorHorizontal", "LeftCursorVertical") != Vector2.Zero;

    static bool TouchBegan()
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>
    /// A popup holds the in-level input, but the device in use still follows the keys, pads and mouse: the popup's
    /// first press counts as controller play, so the popup can take the selection and answer that press.
    /// </summary>
    void FollowDeviceUnderPopup()
    {
        if (player is not { } p) return;
        if (ControllerActivity(p)) ShowControllerInteraction(0f, 0f, false);
        else if (Input.GetMouseButtonDown(0) || TouchBegan()) HideControllerInteraction();
    }

    /// <summary>The last input came from a gamepad that is no longer there.</summary>
    bool PadGone() => !ControllerAvailable && lastPlayedController is Joystick;

    /// <summary>The controller handling of a frame; <paramref name="activity"/> is this frame's activity when already read.</summary>
    void ControllerUpdate(bool? activity)
    {
        var p = player!;
        var loader = SceneController.Instance;
        int scene = loader?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex;
        bool touched = Input.GetMouseButtonDown(0) || TouchBegan();

        // 1. a touch takes over; so does a gamepad that went away (the keyboard stays a controller)
        if ((showingControllerUI && PadGone()) || touched) HideControllerInteraction();

        // 2. the actions
        var cursor = p.GetAxis2D("CursorHorizontal", "CursorVertical");
        var leftCursor = p.GetAxis2D("LeftCursorHorizontal", "LeftCursorVertical");
        float lookH = p.GetAxis("LookHorizontal");
        float z = p.GetAxis("Zoom") * -0.5f;
        bool confirmDown = p.GetButtonDown("Confirm"), confirmHeld = p.GetButton("Confirm");

        // 3. nothing in the boot scenes or under a load
        if ((scene < 1 && showingControllerUI) || loader is { LoadingOverPlay: true })
        {
            HideControllerInteraction();
            return;
        }

        // 4. activity
        if (scene == 0)
        {
            if (p.GetAnyButtonDown()) ShowControllerInteraction(0f, 0f, false);
        }
        else
        {
            if (activity ?? ControllerActivity(p)) ShowControllerInteraction(cursor.X, cursor.Y, confirmDown);
            if (touched && CurrentControlMode != EControlMode.Touch)
            {
                HideControllerUI();
                HideControllerInteraction();
            }
        }

        // 5. no controller in use, or no camera rig
        var rig = CameraController.Instance;
        if (!updateMe || rig is null)
        {
            HideControllerUI();
            return;
        }

        // 6, 7. pause
        if (p.GetButtonDown("Pause")) TogglePause();
        if (pauseMenu.Alive() && pauseMenu.gameObject.activeInHierarchy && pauseMenu.enabled)
        {
            HideControllerUI();
            return;
        }

        // 8. the collectable viewer takes the sticks while it is open: the look stick turns the model (tuned per
        // frame at 60 fps, scaled to the frame), the cursor stick points at a sheet-music part and Confirm opens it
        if (CollectableViewer.Instance is { systemActive: true } viewer)
        {
            if (viewer.CollectableCamera.OrNull() is { } orbit)
                orbit.Roate(lookH * FrameIn60ths / 10f, p.GetAxis("LookVertical") * FrameIn60ths / 10f);
            if (Corvella.SheetMusicCollectable.Visible)
            {
                if (!sheetMusic.Alive()) sheetMusic = FindObjectsByType<Corvella.SheetMusicCollectable>().FirstOrDefault();
                if (cursor != Vector2.Zero)
                {
                    SetCursor(CursorScreenPosition + cursor * (0.25f * cursorSpeed * screenDpi * Time.deltaTime));
                    ShowCursor(true);
                }
                if (confirmDown) sheetMusic.OrNull()?.TryCastToPos(CursorScreenPosition.X, CursorScreenPosition.Y);
            }
            else if (showingControllerUI) ShowControllerInteraction(0f, 0f, false);
            else ShowCursor(false);
            return;
        }

        // 9. camera, while no kinetic object is held
        var manipulator = KineticManipulator.Instance;
        if (manipulator is not { InteractingWithKineticObject: true })
        {
            // zoom and turn are tuned per frame at 60 fps and scaled to the frame; the fling is per frame by nature
            if (MathF.Abs(z) >= StickRest) rig.Zoom(z * FrameIn60ths);
            if (p.GetButtonDown("ToggleCameraMode")) rig.ToggleBirdsEye();
            if (MathF.Abs(lookH) >= StickRest)
            {
                float h = lookH * 0.125f;
                rig.RotateMainRig(cameraSpeed * -h * FrameIn60ths, false);
                rig.TrySetPersistentRotationVelocity(cameraSpeed * -h * 0.5f);
            }
            if (selectedKineticObject.Alive() && leftCursorModeIsCard)
            {
                ShowCursor(false);
                AnchorCursorAt(selectedKineticObject.transform.position);
            }
        }

        // 10. hold-to-skip
        if (SkipUI.Instance is { } skip)
        {
            if (p.GetButton("Cancel")) skip.StartSkip();
            else skip.EndSkip();
        }

        // 11. hold-to-reset: the restart runs on the long press's first frame only
        if (p.GetButtonLongPressDown("ResetLevel") && GameManager.Instance is { endingLevel: false } game) game.ResetLevel();
        if (p.GetButtonDown("ResetLevel")) loader?.BeginSceneReset();
        else if (p.GetButtonUp("ResetLevel")) loader?.CancelSceneReset();

        // 12, 13. a dealt hand and a still world
        var hand = CardManager.Instance;
        if (hand is not { spawned: true } && (loader?.CurrentScene ?? scene) != SCENE_INDEX_DEFINES.MENU)
        {
            HideControllerUI();
            return;
        }
        if (Player.Instance is { Moving: true } || LevelManager.Instance is { LevelUpdating: true }) return;

        // 14. the block's grid orders its tiles left to right again once the camera stops turning (only while it
        // waits: the World-mode selection keeps its own reorder)
        if (ChosingGrid.Instance is { gridActive: true } grid)
        {
            if (lookH != 0f) reOrderIndicator = true;
            else if (reOrderIndicator)
            {
                grid.SortInteractionTileList();
                reOrderIndicator = false;
            }
        }

        // 15. card selection or the free cursor
        if (p.GetButtonDown("CardMod") && manipulator is not { InteractingWithKineticObject: true })
        {
            leftCursorModeIsCard = !leftCursorModeIsCard;
            ShowCursor(!leftCursorModeIsCard);
            if (!leftCursorModeIsCard) DeSelectCard();
            else if (hand?.GetHandMode == CardSpawnHelper.EHandMode.StackRight) SelectCardLeft();
            else SelectCardRight();
        }

        if (ControllerControlMode == EControllerControlMode.World)
        {
            if (!WorldUpdate(p, leftCursor, lookH, confirmDown, confirmHeld)) return;
        }
        else if (!ChoosingATarget) CardsUpdate(p, hand, confirmDown);

        // 18. rewind
        if (p.GetButtonDown("Rewind") && RewindStack.Instance is { RewindInProgress: false } stack && GameManager.Instance is { endingLevel: false })
            stack.ExecuteStack();

        // 19.
        if (!pauseMenu.Alive()) pauseMenu = PauseMenu.Instance;

        // 20, 21. the free cursor
        if (cursor != Vector2.Zero && !leftCursorModeIsCard)
        {
            MoveCursor(cursor * (0.25f * cursorSpeed * screenDpi * Time.deltaTime));
            DeSelectCard();
        }
        if (confirmDown && _cursorShown) CastCursor(true);
    }

    /// <summary>The block's grid or the dash's squares wait for a choice: the pad picks among them, not among the cards.</summary>
    public static bool ChoosingATarget =>
        ChosingGrid.Instance is { gridActive: true }
        || (Player.Instance?.dashController.OrNull() ?? Corvella.PsyPowers.PsiDashController.Instance) is { visible: true };

    /// <summary>Opens or closes the pause menu; a press the game manager or the menu already answered changes nothing more.</summary>
    void TogglePause()
    {
        if (PauseMenu.ChangedThisFrame) return;
        if (!pauseMenu.Alive()) pauseMenu = PauseMenu.Instance;
        var options = GameManager.Instance!.options;
        if (pauseMenu.Alive())
        {
            if (pauseMenu.gameObject.activeInHierarchy) pauseMenu.Hide(false);
            else if (PauseMenu.MayOpen)
            {
                pauseMenu.gameObject.SetActive(true);
                pauseMenu.SelectFirstElement();
            }
            return;
        }
        if (options.Alive() && (options.activeSelf || PauseMenu.MayOpen)) options.SetActive(!options.activeSelf);
    }

    void CardsUpdate(InputPlayer p, CardManager? hand, bool confirmDown)
    {
        bool left = p.GetButtonDown("CardLeft") || (p.GetNegativeButtonDown("CursorHorizontal") && leftCursorModeIsCard);
        bool right = p.GetButtonDown("CardRight") || (p.GetButtonDown("CursorHorizontal") && leftCursorModeIsCard);
        if (hand?.GetHandMode == CardSpawnHelper.EHandMode.StackRight) (left, right) = (right, left);
        if (left) SelectCardLeft();
        else if (right) SelectCardRight();
        if (confirmDown && hand is { CardSelected: true }) ExecuteSelectedCard();
        if (p.GetButtonDown("Cancel")) DeSelectCard();
        if (p.GetButtonDown("WorldMode") && combinedWorldObjects.Count > 0)
        {
            ControllerControlMode = EControllerControlMode.World;
            ShowInWorldIndicator();
        }
    }

    /// <summary>World mode; false when the frame's handling stops here.</summary>
    bool WorldUpdate(InputPlayer p, Vector2 leftCursor, float lookH, bool confirmDown, bool confirmHeld)
    {
        if (inWorldIndicator.Length > 0)
        {
            if (lookH != 0f) reOrderIndicator = true;
            else if (reOrderIndicator) ReOrderIndicator();
        }

        var manipulator = KineticManipulator.Instance;
        var selected = selectedObjectTransform.Alive() ? selectedObjectTransform : null;
        bool justSelected = false;
        if (confirmDown && selected is not null)
        {
            var kinetic = selected.GetComponent<KineticObject>();
            if (manipulator is not null && kinetic is not null && !selectedKineticObject.Alive())
            {
                if (manipulator.TrySelectObject(kinetic))
                {
                    selectedKineticObject = kinetic;
                    selectedKineticRenderer = kinetic.GetComponentInChildren<Renderer>();
                    AnchorCursorAt(selectedKineticRenderer.Alive() ? selectedKineticRenderer.bounds.center : kinetic.transform.position);
                    HapticsManager.Instance.Set(0.5f, false, Time.deltaTime);
                    leftCursorModeIsCard = true;
                    justSelected = true;
                }
            }
            else if (kinetic is null && selected.GetComponent<PowerToggle>() is { } toggle)
            {
                _worldSelectionStartedTurn = true;
                (toggle.GetComponent<WSIObject>() ?? toggle.GetComponentInChildren<WSIObject>())?.Trigger();
                HideInWorldIndicator();
                return true;
            }
        }

        if (GameGuide.IsActive && selectedKineticObject.Alive())
        {
            bool aimed = MathF.Abs(leftCursor.Length()) > StickRest;
            if (aimed) AimStep(leftCursor);
            else if (anchorToPos) { anchorToPos = false; AnchorCursorAt(selectedKineticObject.transform.position); }
            if (aimed) manipulator?.UpdateTarget(RayThroughCursor());
            HapticsManager.Instance.Set(0.5f, false, Time.deltaTime);
            if (Vector3.Distance(selectedKineticObject.transform.position, GameGuide.GetCurrentKineticTargetPos()) >= GuidedReleaseDistance) return true;
            ReleaseKinetic();
        }
        else if (selectedKineticObject.Alive())
        {
            // the drag runs only while an object is held; without one the selection cycles below
            if (confirmHeld)
            {
                if (!confirmDown)
                {
                    if (MathF.Abs(leftCursor.Length()) > StickRest)
                    {
                        AimStep(leftCursor);
                        manipulator?.UpdateTarget(RayThroughCursor());
                    }
                    else if (anchorToPos) { anchorToPos = false; AnchorCursorAt(selectedKineticObject.transform.position); }
                }
                HapticsManager.Instance.Set(0.5f, false, Time.deltaTime);
                return true;
            }
            if (justSelected) return true;
            _worldSelectionStartedTurn = true;
            ReleaseKinetic();
            HideInWorldIndicator();
            return true;
        }

        if (p.GetButtonDown("CardLeft") || p.GetButtonDown("CardRight"))
        {
            int before = selectedObject, n = combinedWorldObjects.Count;
            if (n > 0)
            {
                selectedObject = p.GetButtonDown("CardLeft") ? (selectedObject - 1 + n) % n : (selectedObject + 1) % n;
                if (!MoveToTarget()) selectedObject = before;
            }
        }
        if (p.GetButtonDown("Cancel") || p.GetButtonDown("WorldMode"))
        {
            HideInWorldIndicator();
            return false;
        }
        return true;
    }

    void AimStep(Vector2 axis)
    {
        if (selectedKineticObject.Alive()) AnchorCursorAt(selectedKineticObject.transform.position);
        MoveCursor(axis * (cursorSpeed * screenDpi * Time.deltaTime * 10f));
        anchorToPos = true;
    }

    void ReleaseKinetic()
    {
        KineticManipulator.Instance?.ReleaseTarget();
        hasDoneInitialMove = false;
        selectedKineticObject = null;
        selectedKineticRenderer = null;
        HapticsManager.Instance.Set(0f, false, -1f);
        ReOrderIndicator();
    }

    Ray RayThroughCursor()
    {
        var c = CursorScreenPosition;
        return CameraController.Instance?.GetRayFromCamera(c.X, c.Y) ?? new Ray(Vector3.Zero, Vector3.UnitZ);
    }

    // ---- gamepad interaction on and off --------------------------------------------------------

    public void ShowControllerInteraction(float cursorX, float cursorY, bool confirm)
    {
        var loader = SceneController.Instance;
        if (loader is not { MenuLoaded: true } && !PauseMenu.IsPaused && !PopupUI.AnyActive) EventSystem.current?.SetSelectedGameObject(null);
        var last = player?.GetLastActiveController();
        if (last is not null && !ReferenceEquals(last, lastPlayedController) && last.type != ControllerType.Mouse)
        {
            (lastPlayedController as Joystick)?.StopVibration();
            lastPlayedController = last;
        }
        // the mouse is no controller: it leaves the device as it was
        if (last is { type: not ControllerType.Mouse }) CurrentControllerDevice = last.isGamepad ? EControllerDevice.Gamepad : EControllerDevice.Keyboard;
        bool moved = cursorX != 0f || cursorY != 0f;
        if (moved && !leftCursorModeIsCard) HideInWorldIndicator();
        if ((loader?.CurrentScene ?? SceneManager.GetActiveScene().buildIndex) > 1 && !_cursorShown)
        {
            ShowCursor(moved && !leftCursorModeIsCard);
            if (CameraController.Instance?.targetCamera is { } cam && cam)
            {
                var p = cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 0f));
                SetCursor(new Vector2(p.X, p.Y));
            }
        }
        CurrentControlMode = EControlMode.GamePad;
        showingControllerUI = updateMe = _primaryIsController = true;
    }

    public void HideControllerInteraction()
    {
        if (!updateMe) return;
        DeSelectCard();
        HideControllerUI();
        updateMe = _primaryIsController = false;
        CurrentControlMode = EControlMode.Touch;
    }

    public void HideControllerUI()
    {
        ShowCursor(false);
        showingControllerUI = false;
    }

    // ---- cards ----------------------------------------------------------------------------------

    public void SelectCardLeft()
    {
        if (CardManager.Instance is not { visible: true } hand) return;
        hand.CardLeft();
        AudioSystem.PlayOneShot(SelectSound);
        ShowCursor(false);
    }

    public void SelectCardRight()
    {
        if (CardManager.Instance is not { visible: true } hand) return;
        hand.CardRight();
        AudioSystem.PlayOneShot(SelectSound);
        ShowCursor(false);
    }

    public void DeSelectCard()
    {
        if (SceneController.Instance is { LoadingOverPlay: true }) return;
        if (CardManager.Instance is { visible: true } hand) hand.DeSelectCard();
    }

    public void ExecuteSelectedCard()
    {
        if (CardManager.Instance is not { visible: true } hand) return;
        hand.ExecuteCurrentCard();
        ShowCursor(false);
    }

    // ---- in-world selection ----------------------------------------------------------------------

    Camera? TargetCamera => CameraController.Instance?.targetCamera.OrNull() ?? Camera.main;

    void SortByScreenX()
    {
        var cam = TargetCamera;
        combinedWorldObjects.RemoveAll(t => !t);
        if (cam is null) return;
        var ordered = combinedWorldObjects.OrderBy(t => cam.WorldToScreenPoint(t.position).X).ToList();
        combinedWorldObjects.Clear();
        combinedWorldObjects.AddRange(ordered);
    }

    public void ShowInWorldIndicator()
    {
        SortByScreenX();
        selectedObject = -1;
        var cat = Player.Instance;
        float best = float.MaxValue;
        for (int i = 0; i < combinedWorldObjects.Count; i++)
        {
            float d = cat is null ? i : Vector3.Distance(combinedWorldObjects[i].position, cat.transform.position);
            if (d < best) { best = d; selectedObject = i; }
        }
        HideControllerUI();
        if (selectedObject < 0)
        {
            foreach (var h in inWorldIndicator) HighlightOut(h);
            return;
        }
        _worldSelectionStartedTurn = false;
        if (MoveToTarget())
        {
            DeSelectCard();
            CardManager.Instance?.SetLockCardState(true);
        }
        else
        {
            selectedObjectTransform = null;
            selectedObject = -1;
            ControllerControlMode = EControllerControlMode.Cards;
        }
    }

    public bool MoveToTarget()
    {
        HapticsManager.Instance.Set(0.25f, false, 0.15f);
        if (selectedObject < 0 || selectedObject >= combinedWorldObjects.Count) return false;
        var target = combinedWorldObjects[selectedObject];
        if (!target) return false;
        var highlights = target.GetComponentsInChildren<Renderer>(true).Where(r => r.gameObject.name.Contains("HighLight")).Select(r => r.gameObject).ToArray();
        if (highlights.Length == 0) return false;
        if (TargetCamera is { } cam)
        {
            var vp = cam.WorldToViewportPoint(highlights[0].GetComponent<Renderer>()!.bounds.center);
            if (vp.X < 0f || vp.X > 1f || vp.Y < 0f || vp.Y > 1f || vp.Z < 0f) return false;
        }
        foreach (var h in inWorldIndicator) if (!highlights.Contains(h)) HighlightOut(h);
        selectedObjectTransform = target;
        inWorldIndicator = highlights;
        foreach (var h in highlights)
        {
            h.SetActive(true);
            HighlightIn(h);
        }
        AnchorCursorAt(target.position);
        SetPostEffects(target);
        return true;
    }

    static void SetPostEffects(Transform? target)
    {
        if (CameraController.Instance is not { } rig) return;
        if (target is null)
        {
            rig.DisablePowerPostEffect();
            rig.DisablePsyPostEffect();
        }
        else if (target.GetComponent<PowerComponent>() is not null)
        {
            rig.EnablePowerPostEffect();
            rig.DisablePsyPostEffect();
        }
        else
        {
            rig.DisablePowerPostEffect();
            rig.EnablePsyPostEffect();
        }
    }

    public void ReOrderIndicator()
    {
        SortByScreenX();
        selectedObject = selectedObjectTransform.Alive() ? combinedWorldObjects.IndexOf(selectedObjectTransform) : -1;
        reOrderIndicator = false;
    }

    /// <summary>
    /// Leaves World mode. The hand unlocks unless the selection started a turn (a toggle, a released drag): that
    /// turn's end unlocks it.
    /// </summary>
    public void HideInWorldIndicator()
    {
        foreach (var h in inWorldIndicator) if (h) HighlightOut(h);
        inWorldIndicator = [];
        ControllerControlMode = EControllerControlMode.Cards;
        bool turnStarted = _worldSelectionStartedTurn && GameManager.Instance is { WorldTurnRunning: true };
        _worldSelectionStartedTurn = false;
        if (!turnStarted) CardManager.Instance?.SetLockCardState(false);

        SetPostEffects(null);
    }

    public void HighlightIn(GameObject highlight) => Fade(highlight, true);
    public void HighlightOut(GameObject highlight) => Fade(highlight, false);

    void Fade(GameObject highlight, bool fadeIn)
    {
        if (!highlight) return;
        if (map.TryGetValue(highlight, out var running)) running.Cancel();
        var renderer = highlight.GetComponent<Renderer>();
        float end = curve.length > 0 ? curve[curve.length - 1].time : 0.15f;
        var tween = Tween.Play(end, f =>
        {
            float t = fadeIn ? f : 1f - f;
            if (renderer.Alive() && renderer.material is { } m) m.SetFloat("_Bring_In", curve.Evaluate(t * end));
        }, null, TweenTime.Scaled, null, this);
        map[highlight] = tween;
        if (!fadeIn) tween.Then(done => { if (done && highlight) highlight.SetActive(false); });
    }

    // ---- the cursor -------------------------------------------------------------------------------

    void ShowCursor(bool show)
    {
        _cursorShown = show;
        if (cursorTransform.Alive()) cursorTransform.gameObject.SetActive(show);
    }

    void SetCursor(Vector2 screen)
    {
        var clamped = Vector2.Clamp(screen, Vector2.Zero, canvasSize);
        _cursor = clamped;
        if (cursorTransform.Alive()) cursorTransform.anchoredPosition = clamped;
    }

    void MoveCursor(Vector2 delta)
    {
        SetCursor(CursorScreenPosition + delta);
        if (!leftCursorModeIsCard) ShowCursor(true);
    }

    void AnchorCursorAt(Vector3 world)
    {
        if (TargetCamera is not { } cam) return;
        var p = cam.WorldToScreenPoint(world);
        SetCursor(new Vector2(p.X, p.Y));
    }

    /// <summary>Triggers the first tappable object under the cursor when <paramref name="interact"/> is set.</summary>
    public void CastCursor(bool interact)
    {
        var c = CursorScreenPosition;
        if (CameraController.Instance is not { } rig) return;
        var hits = Physics.RaycastAll(rig.GetRayFromCamera(c.X, c.Y), float.PositiveInfinity);
        foreach (var hit in hits.OrderBy(h => h.distance))
        {
            if (hit.collider.OrNull()?.GetComponent<WSIObject>() is not { } wsi) continue;
            if (interact) wsi.Trigger();
            return;
        }
    }

    public void TrySkipTimeline() => SkipUI.Instance?.Skip();
}
