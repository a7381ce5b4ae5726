using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (its own rectangle when unset) by
/// dragging or the wheel, and is kept from leaving it. <see cref="verticalNormalizedPosition"/> is 1 at the top
/// and 0 at the bottom. Put a <see cref="RectMask2D"/> on the viewport to clip the content.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 30f;
    public EngineEvent<Vector2> onValueChanged = new();

    [NonSerialized] Vector2 _dragStartPointer, _dragStartContent;
    [NonSerialized] bool _dragging;
    [NonSerialized] Vector2 _lastNormalized = new(float.NaN, float.NaN);

    RectTransform View => viewport.OrNull() ?? rectTransform;

    /// <summary>Content and view extents in the view's local space.</summary>
    bool Bounds(out Rect contentBounds, out Rect view)
    {
        view = View.rect;
        contentBounds = default;
        if (content.OrNull() is not { } c) return false;
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        var vt = View.transform;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in corners)
        {
            var p = vt.InverseTransformPoint(w);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        contentBounds = Rect.MinMax(x0, y0, x1, y1);
        return true;
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v)) return 0f;
            if (c.width <= v.width) return v.xMin > c.xMin ? 1f : 0f;
            return (v.xMin - c.xMin) / (c.width - v.width);
        }
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v)) return 0f;
            if (c.height <= v.height) return v.yMin > c.yMin ? 1f : 0f;
            return (v.yMin - c.yMin) / (c.height - v.height);
        }
        set => SetNormalized(1, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var c, out var v) || float.IsNaN(value)) return;
        value = Mathx.Clamp01(value);
        float delta;
        if (axis == 0) delta = (v.xMin - value * (c.width - v.width)) - c.xMin;
        else delta = (v.yMin - value * (c.height - v.height)) - c.yMin;
        MoveContent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
        Notify();
    }

    /// <summary>Moves the content by a vector in the view's local space.</summary>
    void MoveContent(Vector2 viewDelta)
    {
        if (content.OrNull() is not { } c || viewDelta == Vector2.Zero) return;
        var world = View.transform.TransformVector(new Vector3(viewDelta, 0));
        var local = c.transform.parent is { } p ? p.InverseTransformVector(world) : world;
        c.anchoredPosition += new Vector2(local.X, local.Y);
    }

    /// <summary>Keeps the content covering the view (or at its top-left when smaller).</summary>
    internal void Clamp()
    {
        if (!Bounds(out var c, out var v)) return;
        float dx = 0, dy = 0;
        if (c.width <= v.width) dx = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        if (c.height <= v.height) dy = v.yMax - c.yMax;
        else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
        else if (c.yMin > v.yMin) dy = v.yMin - c.yMin;
        if (MathF.Abs(dx) > 1e-3f || MathF.Abs(dy) > 1e-3f) MoveContent(new Vector2(dx, dy));
        Notify();
    }

    void Notify()
    {
        var n = normalizedPosition;
        if (n == _lastNormalized) return;
        bool first = float.IsNaN(_lastNormalized.X);
        _lastNormalized = n;
        if (!first) onValueChanged.Invoke(n);
    }

    Vector2 ViewLocal(Vector2 screen)
    {
        var p = View.transform.InverseTransformPoint(new Vector3(screen, View.transform.position.Z));
        return new Vector2(p.X, p.Y);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content.OrNull() is null) return;
        _dragging = true;
        // from where the press was, so the content follows the pointer exactly
        _dragStartPointer = ViewLocal(eventData.pressPosition);
        _dragStartContent = content!.anchoredPosition;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content.OrNull() is not { } c) return;
        var d = ViewLocal(eventData.position) - _dragStartPointer;
        var target = _dragStartContent + new Vector2(horizontal ? d.X : 0, vertical ? d.Y : 0);
        c.anchoredPosition = new Vector2(horizontal ? target.X : c.anchoredPosition.X, vertical ? target.Y : c.anchoredPosition.Y);
        Clamp();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive()) return;
        var d = eventData.scrollDelta;
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d = new Vector2(0, d.X);
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(d.Y, 0);
        // the wheel away from the user shows what is above: the content moves down
        MoveContent(new Vector2(horizontal ? d.X * scrollSensitivity : 0, vertical ? -d.Y * scrollSensitivity : 0));
        Clamp();
    }
}
