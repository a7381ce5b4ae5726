using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// The rectangle of a UI object, beside its <see cref="Transform"/>: anchors in the parent's rectangle, a pivot, a
/// size and a position. It drives the transform's local x and y (z, rotation and scale stay the transform's own),
/// so <c>transform.position</c> of a UI object on an overlay canvas is in screen pixels. Moving the transform
/// directly moves <see cref="anchoredPosition"/> with it. A root canvas's rectangle is the canvas itself.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    [Serialized("anchorMin")] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized("anchorMax")] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized("pivot")] Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized("sizeDelta")] Vector2 _sizeDelta = new(100f, 100f);
    [Serialized("anchoredPosition")] Vector2 _anchoredPosition;
    [NonSerialized] Vector2 _applied;
    [NonSerialized] bool _hasApplied;

    public Vector2 anchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; Apply(true); } }
    public Vector2 anchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; Apply(true); } }
    public Vector2 pivot { get => _pivot; set { Sync(); _pivot = value; Apply(true); } }
    /// <summary>The size beyond the span of the anchors (the size itself when both anchors are equal).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; Apply(true); } }

    /// <summary>The pivot's position from the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Apply(false); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Sync();
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply(true);
        }
    }

    /// <summary>The rectangle in the object's local space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parent = ParentRect();
        if (axis == Axis.Horizontal) _sizeDelta.X = size - parent.width * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.height * (_anchorMax.Y - _anchorMin.Y);
        Apply(true);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in the object's local space.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) { Log.Error("RectTransform.GetLocalCorners needs an array of 4"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in world space (screen pixels on overlay canvases).</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners is not { Length: >= 4 }) return;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    [ThreadStatic] static Vector3[]? t_corners;

    /// <summary>The world (screen) rectangle spanned by the corners.</summary>
    public Rect WorldRect()
    {
        // asked every frame by placement code: one scratch array per thread, no garbage
        var c = t_corners ??= new Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)), y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Whether a world (screen) point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        var local = transform.InverseTransformPoint(new Vector3(point, transform.position.Z));
        var r = rect;
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    // ---- layout ------------------------------------------------------------------------------

    internal RectTransform? ParentRectTransform => _gameObject?.transform.parent?.GetComponent<RectTransform>();

    Canvas? DrivingCanvas => GetComponent<Canvas>() is { } c && c.isRootCanvas ? c : null;

    Vector2 Size()
    {
        if (DrivingCanvas is { } canvas) return canvas.canvasSize;
        var p = ParentRect();
        return new Vector2(p.width, p.height) * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    Rect ParentRect() => ParentRectTransform?.rect ?? default;

    /// <summary>Takes a move of the transform made from outside into the anchored position.</summary>
    internal void Sync()
    {
        if (!_hasApplied || _gameObject is null) return;
        var lp = transform.localPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now == _applied) return;
        _anchoredPosition += now - _applied;
        _applied = now;
    }

    /// <summary>Puts the transform where the anchors and position say; with <paramref name="children"/> the children follow a size change.</summary>
    internal void Apply(bool children)
    {
        if (_gameObject is null) return;
        if (DrivingCanvas is null)
        {
            var p = ParentRect();
            var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            var pos = new Vector2(p.x + p.width * anchor.X, p.y + p.height * anchor.Y) + _anchoredPosition;
            var lp = transform.localPosition;
            if (lp.X != pos.X || lp.Y != pos.Y) transform.localPosition = new Vector3(pos, lp.Z);
            _applied = pos;
            _hasApplied = true;
        }
        if (!children) return;
        foreach (var child in transform._children)
            if (child.gameObject.GetComponent<RectTransform>() is { } crt)
            {
                crt.Sync();
                crt.Apply(true);
            }
    }

    internal override void EngineEnable()
    {
        Sync();
        Apply(false);
    }
}
