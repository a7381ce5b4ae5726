namespace Ostrevane;

/// <summary>
/// Places a hint panel off the level: it holds back (its group at 0, fading in after) while the level-name card
/// shows, and otherwise keeps its width and height and stands at the height nearest its authored place where it
/// covers neither the hand, the board nor the title written in the world, nor the other interface it is given.
/// Without such a place it gives up that interface first, then the title, then the board. The place is worked out
/// again only when the window, a camera, the title, the level, the panel or that interface changed.
/// </summary>
public class HintPanelPlacement : ScriptBehaviour
{
    /// <summary>The root of a level's grid pieces (the grid block's parent).</summary>
    public const string BoardName = "Board";

    /// <summary>Pixels kept between the panel and whatever it keeps clear of.</summary>
    public float gap = 8f;
    /// <summary>Seconds the panel takes to fade in once the name card has gone.</summary>
    public float fadeIn = 0.25f;
    /// <summary>The hand's slots (each a card's size), seen through <see cref="handCamera"/>.</summary>
    public CardUILayoutController? hand;
    public Camera? handCamera;
    /// <summary>Other interface kept clear where there is room (buttons, the subtitle line's place, shown or not).</summary>
    public RectTransform?[] keepClear = [];

    [NonSerialized] RectTransform? _rect;
    [NonSerialized] RectTransform? _parentRect;
    [NonSerialized] CanvasGroup? _group;
    [NonSerialized] Vector2 _authored;
    [NonSerialized] Inputs _placedFor;
    [NonSerialized] bool _placed;
    [NonSerialized] LevelManager? _boardLevel;
    [NonSerialized] Bounds _board;
    [NonSerialized] bool _hasBoard;
    [NonSerialized] Rect[] _obstacles = [];
    [NonSerialized] Rect[] _clearSeen = [];
    [NonSerialized] readonly List<GameObject> _roots = new();
    [NonSerialized] readonly List<Renderer> _renderers = new();

    // obstacle order: the ones given up last come first
    const int Hand = 0, Board = 1, Title = 2, Others = 3;

    /// <summary>Everything the place depends on; the place is kept while these stay the same.</summary>
    readonly record struct Inputs(
        int Width, int Height,
        Camera? Camera, Vector3 CameraPosition, Quaternion CameraRotation, float FieldOfView,
        Vector3 HandCameraPosition, float HandCameraSize,
        LevelTitle? Title, string? TitleText, Vector3 TitlePosition, bool TitleShown,
        LevelManager? Level, Vector3 PanelScale);

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>();
        _parentRect = transform.parent?.GetComponent<RectTransform>();
        if (_rect is not null) _authored = _rect.anchoredPosition;
        _obstacles = new Rect[Others + keepClear.Length];
        _clearSeen = new Rect[keepClear.Length + 1];
    }

    protected override void OnEnable()
    {
        _placed = false;
        Hold();
    }

    protected override void OnDisable()
    {
        if (_rect is not null) _rect.anchoredPosition = _authored;
    }

    protected override void LateUpdate()
    {
        Hold();
        if (_rect is null) return;
        var now = Read();
        bool laidOut = LayoutSeen();
        if (_placed && laidOut && now == _placedFor) return;
        _placedFor = now;
        _placed = true;
        Place();
    }

    void Hold()
    {
        if (_group is null) return;
        bool card = LevelIntro.Instance is { Shown: true };
        _group.alpha = card ? 0f : fadeIn > 0f ? Mathx.MoveTowards(_group.alpha, 1f, Time.unscaledDeltaTime / fadeIn) : 1f;
    }

    /// <summary>Whether the panel's parent and the other interface stand where they stood; notes where they stand.</summary>
    bool LayoutSeen()
    {
        bool same = true;
        for (int i = 0; i < _clearSeen.Length; i++)
        {
            var other = i < keepClear.Length ? keepClear[i] : _parentRect;
            var now = other.Alive() ? other.WorldRect() : default;
            same &= now == _clearSeen[i];
            _clearSeen[i] = now;
        }
        return same;
    }

    Inputs Read()
    {
        var cam = Camera.main;
        var title = LevelTitle.Instance;
        var label = title is null ? null : title.GetComponent<WorldText>();
        var handCam = handCamera.OrNull();
        return new Inputs(Screen.width, Screen.height,
            cam, cam?.transform.position ?? default, cam?.transform.rotation ?? default, cam?.fieldOfView ?? 0f,
            handCam?.transform.position ?? default, handCam?.orthographicSize ?? 0f,
            title, label?.text, title?.transform.position ?? default, label is { enabled: true } && label.gameObject.activeInHierarchy,
            LevelManager.Instance, _rect!.transform.lossyScale);
    }

    void Place()
    {
        var rect = _rect!;
        rect.anchoredPosition = _authored;
        var nothing = Rect.MinMax(0f, 0f, 0f, 0f);
        _obstacles[Hand] = TryHandRect(out var h) ? h : nothing;
        _obstacles[Board] = TryBoardRect(out var b) ? b : nothing;
        _obstacles[Title] = LevelTitle.Instance is { } title && title.TryGetScreenRect(out var t) ? t : nothing;
        int count = Others;
        for (int i = 0; i < keepClear.Length; i++)
            if (keepClear[i].Alive()) _obstacles[count++] = _clearSeen[i];
        float move = Offset(rect.WorldRect(), _obstacles.AsSpan(0, count), Screen.height, gap);
        if (move != 0f) rect.transform.position += new Vector3(0f, move, 0f);
    }

    /// <summary>The hand's slots on screen; false without a hand.</summary>
    bool TryHandRect(out Rect rect)
    {
        rect = default;
        if (!hand.Alive() || !handCamera.Alive() || hand.cardTransforms.Count == 0) return false;
        bool any = false;
        foreach (var slot in hand.cardTransforms)
        {
            if (!slot.Alive()) continue;
            var half = slot.lossyScale * 0.5f;
            var a = handCamera.WorldToScreenPoint(slot.position - new Vector3(half.X, half.Y, 0f));
            var c = handCamera.WorldToScreenPoint(slot.position + new Vector3(half.X, half.Y, 0f));
            var r = Rect.MinMax(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Max(a.X, c.X), MathF.Max(a.Y, c.Y));
            rect = any ? Rect.MinMax(MathF.Min(rect.xMin, r.xMin), MathF.Min(rect.yMin, r.yMin), MathF.Max(rect.xMax, r.xMax), MathF.Max(rect.yMax, r.yMax)) : r;
            any = true;
        }
        return any;
    }

    /// <summary>The level's board (its grid pieces' box) on the main camera's screen; false outside levels.</summary>
    bool TryBoardRect(out Rect rect)
    {
        rect = default;
        var level = LevelManager.Instance;
        if (!ReferenceEquals(level, _boardLevel))
        {
            _boardLevel = level;
            _hasBoard = level is not null && TryBoardBounds(level.gameObject.scene, out _board);
        }
        if (!_hasBoard || Camera.main is not { } cam) return false;
        var min = _board.min;
        var max = _board.max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = cam.WorldToScreenPoint(corner);
            if (p.Z <= 0f) return false;
            rect = i == 0 ? Rect.MinMax(p.X, p.Y, p.X, p.Y)
                : Rect.MinMax(MathF.Min(rect.xMin, p.X), MathF.Min(rect.yMin, p.Y), MathF.Max(rect.xMax, p.X), MathF.Max(rect.yMax, p.Y));
        }
        return true;
    }

    bool TryBoardBounds(Scene scene, out Bounds bounds)
    {
        bounds = default;
        scene.GetRootGameObjects(_roots);
        bool any = false;
        foreach (var root in _roots)
        {
            if (root.name != BoardName) continue;
            root.GetComponentsInChildren(false, _renderers);
            foreach (var r in _renderers)
            {
                if (!any) bounds = r.bounds;
                else bounds.Encapsulate(r.bounds);
                any = true;
            }
        }
        _roots.Clear();
        _renderers.Clear();
        return any;
    }

    /// <summary>
    /// How far (pixels, up positive) the panel moves to keep clear of the obstacles, those given up last first: to
    /// the height nearest its own clear of them all, else of all but the last, and so on; with none left it is only
    /// kept on the screen.
    /// </summary>
    public static float Offset(Rect panel, ReadOnlySpan<Rect> obstacles, float screenHeight, float gap)
    {
        for (int keep = obstacles.Length; keep > 0; keep--)
            if (TryClear(panel, obstacles[..keep], screenHeight, gap, out float move)) return move;
        return OnScreen(panel, screenHeight) - panel.yMin;
    }

    /// <summary>The panel's lower edge moved just enough to keep it on the screen (on the bottom when taller than it).</summary>
    static float OnScreen(Rect panel, float screenHeight) => Mathx.Clamp(panel.yMin, 0f, MathF.Max(0f, screenHeight - panel.height));

    /// <summary>
    /// How far (pixels, up positive) the panel moves to the height nearest its own where it stays on the screen and
    /// keeps <paramref name="gap"/> clear of every obstacle its width meets: where it stands, or just above or just
    /// below one of them; false when there is no such height.
    /// </summary>
    static bool TryClear(Rect panel, ReadOnlySpan<Rect> obstacles, float screenHeight, float gap, out float move)
    {
        float best = float.PositiveInfinity;
        Consider(OnScreen(panel, screenHeight), obstacles);
        foreach (var o in obstacles)
        {
            if (Empty(o)) continue;
            Consider(o.yMax + gap, obstacles);
            Consider(o.yMin - gap - panel.height, obstacles);
        }
        move = best;
        return best != float.PositiveInfinity;

        void Consider(float yMin, ReadOnlySpan<Rect> all)
        {
            float d = yMin - panel.yMin;
            if (MathF.Abs(d) >= MathF.Abs(best) || yMin < -Slack || yMin + panel.height > screenHeight + Slack) return;
            foreach (var o in all)
                if (!Empty(o) && Meet(panel.xMin - gap, panel.xMax + gap, o.xMin, o.xMax) && Meet(yMin - gap, yMin + panel.height + gap, o.yMin, o.yMax)) return;
            best = d;
        }
    }

    const float Slack = 0.01f;

    static bool Empty(Rect r) => r.width <= 0f && r.height <= 0f;

    /// <summary>Two spans overlap by more than a rounding error.</summary>
    static bool Meet(float aMin, float aMax, float bMin, float bMax) => aMax > bMin + Slack && aMin < bMax - Slack;
}
