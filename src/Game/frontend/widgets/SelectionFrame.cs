namespace Ostrevane._GameAssets.Scripts.UI.NewUI;

/// <summary>
/// Frames the selected control of a grid, so a controller's or the keyboard's selection shows, and keeps it in
/// view: when the grid sits in a scroll view and the selected control is partly outside its viewport, the view
/// glides by the least distance that shows it whole. The frame is drawn behind the controls (put it first).
/// </summary>
public class SelectionFrame : ScriptBehaviour
{
    public const float ScrollSeconds = 0.2f;
    public RectTransform? frame;
    /// <summary>The grid: controls below it are framed.</summary>
    public Transform? cells;
    public ScrollRect? scroll;
    public float padding = 8f;
    [NonSerialized] GameObject? _framed;
    [NonSerialized] RoutineHandle _glide;

    protected override void OnDisable()
    {
        _framed = null;
        frame.OrNull()?.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!frame || !cells) return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        bool framed = selected is not null && selected.activeInHierarchy && selected.transform != cells && selected.transform.IsChildOf(cells!)
                      && selected.GetComponent<RectTransform>() is not null;
        if (frame!.gameObject.activeSelf != framed) frame.gameObject.SetActive(framed);
        if (!framed)
        {
            _framed = null;
            return;
        }
        var cell = selected!.GetComponent<RectTransform>()!;
        if (selected != _framed)
        {
            _framed = selected;
            KeepInView(cell);
        }
        frame.transform.position = cell.transform.position;
        frame.sizeDelta = cell.rect.size + new Vector2(2 * padding, 2 * padding);
    }

    /// <summary>How far (in the viewport's units, up positive) the content must move to show the cell whole; 0 when it shows.</summary>
    public static float ScrollNeeded(Rect view, float cellBottom, float cellTop)
    {
        if (cellTop - cellBottom >= view.height) return view.yMax - cellTop;
        if (cellTop > view.yMax) return view.yMax - cellTop;
        if (cellBottom < view.yMin) return view.yMin - cellBottom;
        return 0f;
    }

    void KeepInView(RectTransform cell)
    {
        if (!scroll || scroll!.content is not { } content) return;
        var view = scroll.viewport.OrNull() ?? scroll.rectTransform;
        var corners = new Vector3[4];
        cell.GetWorldCorners(corners);
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var c in corners)
        {
            float y = view.transform.InverseTransformPoint(c).Y;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        float move = ScrollNeeded(view.rect, bottom, top);
        if (move == 0f) return;
        var from = content.anchoredPosition;
        var to = from + new Vector2(0f, move);
        StopRoutine(_glide);
        _glide = StartRoutine(Tween.Steps(ScrollSeconds, k => content.anchoredPosition = Vector2.Lerp(from, to, k), time: TweenTime.Unscaled, owner: content));
    }
}
