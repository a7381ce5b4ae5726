namespace Ostrevane;

/// <summary>
/// Places a hint panel where it hides neither of the level's names: it holds back (its group at 0, fading in after)
/// while the level-name card shows, and while the title written in the world would fall under its authored place it
/// stands just below the title (above it when there is no room below).
/// </summary>
public class HintPanelPlacement : ScriptBehaviour
{
    /// <summary>Pixels kept between the panel and the title's text.</summary>
    public float gap = 8f;
    /// <summary>Seconds the panel takes to fade in once the name card has gone.</summary>
    public float fadeIn = 0.25f;
    [NonSerialized] RectTransform? _rect;
    [NonSerialized] CanvasGroup? _group;
    [NonSerialized] Vector2 _authored;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>();
        if (_rect is not null) _authored = _rect.anchoredPosition;
    }

    protected override void OnEnable() => Hold();

    protected override void OnDisable()
    {
        if (_rect is not null) _rect.anchoredPosition = _authored;
    }

    protected override void LateUpdate()
    {
        Hold();
        if (_rect is null) return;
        _rect.anchoredPosition = _authored;
        if (LevelTitle.Instance is not { } title || !title.TryGetScreenRect(out var text)) return;
        float move = Offset(_rect.WorldRect(), text, Screen.height, gap);
        if (move != 0f) _rect.transform.position += new Vector3(0f, move, 0f);
    }

    void Hold()
    {
        if (_group is null) return;
        bool card = LevelIntro.Instance is { Shown: true };
        _group.alpha = card ? 0f : fadeIn > 0f ? Mathx.MoveTowards(_group.alpha, 1f, Time.unscaledDeltaTime / fadeIn) : 1f;
    }

    /// <summary>
    /// How far (pixels, up positive) a panel must move to stand <paramref name="gap"/> clear of the title: 0 when it
    /// is clear already; else down below the title when the panel stays on screen, else up above it, else 0.
    /// </summary>
    public static float Offset(Rect panel, Rect title, float screenHeight, float gap)
    {
        var padded = Rect.MinMax(title.xMin - gap, title.yMin - gap, title.xMax + gap, title.yMax + gap);
        if (!panel.Overlaps(padded)) return 0f;
        float down = padded.yMin - panel.yMax;
        if (panel.yMin + down >= 0f) return down;
        float up = padded.yMax - panel.yMin;
        return panel.yMax + up <= screenHeight ? up : 0f;
    }
}
