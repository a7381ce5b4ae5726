using Corvella.Collectable;

namespace Ostrevane;

/// <summary>
/// The world-tap handler, one for the run on the game controller. A press that begins while nothing else owns the
/// pointer casts a ray from the level camera: the cat meows or shakes, and the first tappable object hit fires and is
/// counted. Counts and the camera are taken afresh at every scene load; a disabled handler ignores every tap.
/// </summary>
public class WorldSpaceInteractionController : ScriptBehaviour
{
    [NonSerialized] public RaycastHit[] hits = [];
    /// <summary>Layers of the second cast, made when the first hit no tappable object.</summary>
    public LayerMask worldCheckLayers;
    public OnInteractEvent onObjectInteracted = new();
    [NonSerialized] public RaycastHit[] raycastResults = new RaycastHit[1];
    public Camera? sceneCamera;
    [NonSerialized] public Ray raycast;
    [NonSerialized] public readonly List<RaycastResult> graphicRaycasterResults = new();
    [NonSerialized] GraphicRaycaster? _graphicRaycaster;
    [NonSerialized] PointerEventData? _pointerEventData;
    /// <summary>Taps that fired an object since the last scene load.</summary>
    [NonSerialized] public int interactionsUsed;
    [NonSerialized] public readonly HashSet<WSIObject> uniqueInteractions = new();
    [NonSerialized] SceneController? _loader;

    /// <summary>Distinct objects fired since the last scene load.</summary>
    public int UniqueInteractions => uniqueInteractions.Count;

    protected override void Awake() => raycast = new Ray(Vector3.Zero, Vector3.Zero);

    protected override void Start()
    {
        _loader = SceneController.Instance;
        _loader?.onSceneLoaded.AddListener(OnSceneLoaded);
        if (!sceneCamera && CameraController.Instance is { } rig) sceneCamera = rig.targetCamera.OrNull();
        _graphicRaycaster = FindFirstObjectByType<GraphicRaycaster>();
        _pointerEventData = new PointerEventData(EventSystem.current);
    }

    protected override void OnDestroy() => _loader.OrNull()?.onSceneLoaded.RemoveListener(OnSceneLoaded);

    /// <summary>A new scene: the level's camera, and both counts back to 0.</summary>
    public void OnSceneLoaded()
    {
        sceneCamera = CameraController.Instance?.targetCamera.OrNull();
        interactionsUsed = 0;
        uniqueInteractions.Clear();
    }

    protected override void Update()
    {
        if (CardManager.Instance is not { } hand) return;
        if (!sceneCamera) sceneCamera = CameraController.Instance?.targetCamera.OrNull();
        if (sceneCamera is not { } cam || !cam) return;
        if (Player.Instance is { } cat && (cat.moving || cat.Dying || (cat.dashController.Alive() && cat.dashController.IsDashing))) return;
        if (!Input.GetMouseButtonDown(0)) return;
        // the hand may step after this handler in the frame: ask it where the press landed as well as what it holds
        if (hand.InteractingWithCards || hand.inputManager.PointerOnCard()) return;
        if (LevelManager.Instance is { LevelUpdating: true }) return;
        if (CutScenes.InitialPlaying) return;
        if (GameManager.Instance is { endingLevel: true }) return;
        if (PointerOverUI()) return;
        Tap(cam);
    }

    /// <summary>Whether the pointer is over a raycast target of any live interface canvas.</summary>
    bool PointerOverUI()
    {
        _pointerEventData ??= new PointerEventData(EventSystem.current);
        _pointerEventData.position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        graphicRaycasterResults.Clear();
        if (!_graphicRaycaster || !_graphicRaycaster!.isActiveAndEnabled) _graphicRaycaster = FindFirstObjectByType<GraphicRaycaster>();
        if (_graphicRaycaster is null) return false;
        // every canvas counts: a press over any interface never reaches the world
        foreach (var raycaster in FindObjectsByType<GraphicRaycaster>())
        {
            raycaster.Raycast(_pointerEventData, graphicRaycasterResults);
            if (graphicRaycasterResults.Count > 0) return true;
        }
        return false;
    }

    void Tap(Camera cam)
    {
        raycast = cam.ScreenPointToRay(Input.mousePosition);
        hits = Physics.RaycastAll(raycast, float.PositiveInfinity);
        foreach (var hit in hits)
        {
            var collider = hit.collider;
            if (!collider) continue;
            if (collider!.GetComponent<Player>() is { } player)
                player.PlayerAnimator?.Interact((PlayerAnimator.EInteractType)RandomRange.Range(0, 3));
            if (collider.GetComponent<WSIObject>() is not { } target) continue;
            Fire(target, true);
            return;
        }
        if (Physics.RaycastNonAlloc(raycast, raycastResults, float.PositiveInfinity, worldCheckLayers) == 0) return;
        if (raycastResults[0].collider.OrNull()?.GetComponent<WSIObject>() is not { } second) return;
        if (second.GetComponent<CollecableBehaviour>() is not null && CutScenes.CachedPlaying) return;
        Fire(second, false);
    }

    void Fire(WSIObject target, bool countRepeats)
    {
        target.Trigger();
        onObjectInteracted.Invoke();
        bool added = uniqueInteractions.Add(target);
        if (added || countRepeats) interactionsUsed++;
    }
}
