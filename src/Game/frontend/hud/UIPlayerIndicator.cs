/*
 * Keeps a marker on the canvas pointing towards the player. Start takes the player and camera from
 * their singletons, and OnSceneLoaded has them taken again two frames after a scene load. Each
 * Update projects the player's position into the canvas, clamps it inside the border and drives
 * the marker's alpha by whether the player is in view.
 */
namespace Ostrevane;

/// <summary>
/// An edge marker for the cat: while the cat is off screen or behind the camera the marker sits on the canvas edge
/// nearest it and fades in; once the cat is back in view it vanishes at once.
/// </summary>
public class UIPlayerIndicator : ScriptBehaviour
{
    public SceneController? sceneController;
    public Transform? player;
    public MeshRenderer? playerRenderer;
    public Camera? mainCamera;
    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public RectTransform? canvasRt;
    public RectTransform? indicator;
    public Vector2 boundary = new(20, 20);
    public CanvasGroup? indicatorImg;
    [NonSerialized] public bool show;
    public float acceleration = 10f;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        canvasRt = GetComponent<RectTransform>();
    }

    protected override void Start()
    {
        if (!sceneController) sceneController = SceneController.Instance;
        sceneController.OrNull()?.onSceneLoaded.AddListener(OnSceneLoaded);
        TakeTargets();
        if (indicator.Alive() && !indicatorImg) indicatorImg = indicator.GetComponentInChildren<CanvasGroup>(true);
    }

    protected override void OnDestroy() => sceneController.OrNull()?.onSceneLoaded.RemoveListener(OnSceneLoaded);

    void TakeTargets()
    {
        player = Player.Instance.OrNull()?.transform;
        // The camera falls back to the one already held, while the player is replaced even by
        // null, which makes Update return early.
        mainCamera = CameraController.Instance?.targetCamera.OrNull() ?? mainCamera;
        playerRenderer = player.Alive() ? player.GetComponentInChildren<MeshRenderer>(true) : null;
    }

    void OnSceneLoaded()
    {
        if (sceneController.Alive() && sceneController.CurrentScene <= 0)
        {
            player = null;
            return;
        }
        StartRoutine(TakeTargetsSoon());
    }

    IEnumerator TakeTargetsSoon()
    {
        yield return Wait.Frames(2);
        TakeTargets();
    }

    protected override void Update()
    {
        if (!indicator.Alive() || !player.Alive() || !mainCamera.Alive() || !canvasRt.Alive()) return;
        var v = mainCamera.WorldToViewportPoint(player.position);
        var r = canvasRt.rect;
        float w = r.width, h = r.height;
        var size = indicator.rect;
        // Viewport 0 to 1 becomes canvas units around the centre. On a centred canvas 800 wide
        // with a marker 60 wide, v.X = 1.2 gives 960 - 400 = 560, clamped to 400 - 20 - 60 = 320.
        float x = Mathx.Clamp(v.X * w - w / 2f, r.xMin + boundary.X + size.width, r.xMax - boundary.X - size.width);
        float y = Mathx.Clamp(v.Y * h - h / 2f, r.yMin + boundary.Y + size.height, r.yMax - boundary.Y - size.height);
        indicator.anchoredPosition = new Vector2(x, y);
        bool offScreen = v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f;
        // True while the player is in view, which is when the marker's target alpha is 0. Z at or
        // below 0 means behind the camera.
        show = !offScreen && v.Z > 0f;
        float target = offScreen || v.Z <= 0f ? 1f : 0f;
        if (!indicatorImg.Alive()) return;
        // Below 0.99 alpha eases towards the target; from there on it is set outright, so a full
        // marker vanishes in one frame but a half-faded one eases out. The smooth time is
        // acceleration times the frame time, about 0.17 s for 10 at 60 frames a second, so a
        // larger value fades more slowly.
        if (indicatorImg.alpha < 0.99f)
        {
            float velocity = 0f;
            indicatorImg.alpha = Mathx.SmoothDamp(indicatorImg.alpha, target, ref velocity, acceleration * Time.deltaTime, float.PositiveInfinity, Time.deltaTime);
        }
        else indicatorImg.alpha = target;
    }
}
