using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// The UI pass, after LateUpdate: root canvases take their screen area, rectangles and layout groups lay out top
/// down, scroll views clamp, then the event system routes input and selectables tint their graphics. Also
/// gathers what to draw, in order, for the window and for the pointer.
/// </summary>
internal static class UISystem
{
    /// <summary>One graphic to draw: its alpha from the canvas groups above, and the clip of the masks above (screen space).</summary>
    internal readonly record struct DrawItem(Graphic graphic, float alpha, Rect clip, bool clipped, int depth);

    /// <summary>A canvas drawn and hit as one layer: a root canvas, or a nested one that sorts on its own.</summary>
    internal sealed class Batch
    {
        public Canvas canvas = null!;
        public readonly List<DrawItem> items = new();
    }

    // reused every frame: the lists handed out stay valid until the next call
    static readonly List<Batch> _batches = new();
    static readonly List<Batch> _spareBatches = new();
    static readonly List<Canvas> _layers = new();
    static readonly List<Canvas> _roots = new();
    static readonly List<Selectable> _selectables = new();
    static readonly Comparison<Canvas> BySortKey = (a, b) => a.SortKey.CompareTo(b.SortKey);

    static readonly List<Canvas> _canvases = new();
    static int _seq;

    internal static IReadOnlyList<Canvas> Canvases => _canvases;

    internal static void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c._order = _seq++;
        _canvases.Add(c);
    }

    internal static void Remove(Canvas c) => _canvases.Remove(c);

    internal static void Reset()
    {
        _canvases.Clear();
        _seq = 0;
        Selectable.ResetAll();
        EventSystem.ResetAll();
        RichText.ResetReports();
    }

    internal static void Frame()
    {
        _roots.Clear();
        _roots.AddRange(_canvases);
        foreach (var c in _roots)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.PlaceRoot();
            Layout(c.transform);
        }
        _roots.Clear();
        EventSystem.current?.Process();
        _selectables.Clear();
        _selectables.AddRange(Selectable.allSelectablesArray);
        foreach (var s in _selectables) s.UpdateTransition();
        _selectables.Clear();
    }

    static void Layout(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<RectTransform>() is { } rt) { rt.Sync(); rt.Apply(false); }
        // by index: a layout pass may add or remove objects, and a copy per node would be garbage every frame
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup { isActiveAndEnabled: true } g)
                try { g.SetLayout(); } catch (Exception e) { World.Fault(e, $"{g.GetType().Name} on {go.name}"); }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Layout(children[i]);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollRect { isActiveAndEnabled: true } sr) sr.Clamp();
    }

    /// <summary>Every canvas layer bottom to top, each with its graphics in drawing order.</summary>
    internal static List<Batch> CollectBatches()
    {
        _layers.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && (c.isRootCanvas || c.overrideSorting)) _layers.Add(c);
        _layers.Sort(BySortKey); // keys are unique (creation order last)
        foreach (var b in _batches) { b.items.Clear(); _spareBatches.Add(b); }
        _batches.Clear();
        foreach (var canvas in _layers)
        {
            Batch b;
            if (_spareBatches.Count > 0) { b = _spareBatches[^1]; _spareBatches.RemoveAt(_spareBatches.Count - 1); }
            else b = new Batch();
            b.canvas = canvas;
            Walk(canvas.transform, b, CanvasGroup.AlphaAt(canvas.transform.parent), default, false, true);
            _batches.Add(b);
        }
        _layers.Clear();
        return _batches;
    }

    static void Walk(Transform t, Batch b, float alpha, Rect clip, bool clipped, bool isLayerRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go._components;
        if (!isLayerRoot)
            foreach (var c in comps)
                if (c is Canvas { isActiveAndEnabled: true, overrideSorting: true }) return;
        foreach (var c in comps)
            if (c is CanvasGroup { isActiveAndEnabled: true } g) alpha = (g.ignoreParentGroups ? 1f : alpha) * g.alpha;
        foreach (var c in comps)
            if (c is RectMask2D { isActiveAndEnabled: true } m)
            {
                var r = m.rectTransform.WorldRect();
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        foreach (var c in comps)
            if (c is Graphic { isActiveAndEnabled: true } gr) b.items.Add(new DrawItem(gr, alpha, clip, clipped, b.items.Count));
        foreach (var child in t._children) Walk(child, b, alpha, clip, clipped, false);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Adds the graphics under a screen point, top-most first, from canvases with a raycaster (or just <paramref name="only"/>'s).</summary>
    internal static void Raycast(Vector2 pos, List<RaycastResult> results, GraphicRaycaster? only)
    {
        var batches = CollectBatches();
        for (int bi = batches.Count - 1; bi >= 0; bi--)
        {
            var b = batches[bi];
            var raycaster = b.canvas.GetComponent<GraphicRaycaster>() ?? b.canvas.rootCanvas.GetComponent<GraphicRaycaster>();
            if (raycaster is not { isActiveAndEnabled: true }) continue;
            if (only is not null && raycaster != only) continue;
            var area = b.canvas.pixelRect;
            if (pos.X < area.xMin || pos.X > area.xMax || pos.Y < area.yMin || pos.Y > area.yMax) continue;
            int order = b.canvas.SortKey.order;
            for (int i = b.items.Count - 1; i >= 0; i--)
            {
                var it = b.items[i];
                var g = it.graphic;
                if (!g.raycastTarget) continue;
                if (it.clipped && (pos.X < it.clip.xMin || pos.X > it.clip.xMax || pos.Y < it.clip.yMin || pos.Y > it.clip.yMax)) continue;
                if (!g.Raycast(pos) || !CanvasGroup.BlocksRaycastsAt(g.transform)) continue;
                results.Add(new RaycastResult { gameObject = g.gameObject, graphic = g, module = raycaster, sortingOrder = order, depth = it.depth, screenPosition = pos });
            }
        }
    }
}
