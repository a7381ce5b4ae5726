namespace Ostrevane;

/// <summary>
/// Keeps a hint panel off the level's title written in the world: while the title's text would fall under the
/// panel's authored place, the panel stands just below it (above it when there is no room below).
/// </summary>
public class ClearOfLevelTitle : ScriptBehaviour
{
    /// <summary>Pixels kept between the panel and the title's text.</summary>
    public float gap = 8f;
    [NonSerialized] RectTransform? _rect;
    [NonSerialized] Vector2 _authored;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect is not null) _authored = _rect.anchoredPosition;
    }

    protected override void OnDisable()
    {
        if (_rect is not null) _rect.anchoredPosition = _authored;
    }

    protected override void LateUpdate()
    {
        if (_rect is null) return;
        _rect.anchoredPosition = _authored;
        if (LevelTitle.Instance is not { } title || !title.TryGetScreenRect(out var text)) return;
        float move = Offset(ScreenRect(_rect), text, Screen.height, gap);
        if (move != 0f) _rect.transform.position += new Vector3(0f, move, 0f);
    }

    static Rect ScreenRect(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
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
