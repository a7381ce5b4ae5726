using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Places its active children (each anchored at its top-left corner) inside its rectangle less the padding,
/// every frame before they lay out themselves. Children keep their sizes unless the group controls them.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : UIBehaviour
{
    [Serializable]
    public sealed class Padding
    {
        public float left, right, top, bottom;
    }

    public Padding padding = new();
    public TextAlignment childAlignment = TextAlignment.TopLeft;

    protected float AlignX => childAlignment switch
    {
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 0.5f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
        _ => 0f,
    };

    protected float AlignY => childAlignment switch
    {
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => 0.5f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => 1f,
        _ => 0f,
    };

    /// <summary>The children that take part: active, with a rectangle, in sibling order.</summary>
    protected List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var t in transform._children)
            if (t.gameObject.activeSelf && t.gameObject.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    /// <summary>The size of the area inside the padding.</summary>
    protected Vector2 InnerSize()
    {
        var r = rectTransform.rect;
        return new Vector2(MathF.Max(0, r.width - padding.left - padding.right), MathF.Max(0, r.height - padding.top - padding.bottom));
    }

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the group's top-left corner, with the given size.</summary>
    protected void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        if (child.anchorMin != topLeft) child.anchorMin = topLeft;
        if (child.anchorMax != topLeft) child.anchorMax = topLeft;
        if (child.sizeDelta != size) child.sizeDelta = size;
        var pivot = child.pivot;
        // anchored at the group's top-left corner, so the position is the pivot's offset from there
        var pos = new Vector2(x + pivot.X * size.X, -(y + (1 - pivot.Y) * size.Y));
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }

    /// <summary>Arranges the children.</summary>
    internal abstract void SetLayout();
}
