using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>Children in a row or a column with <see cref="spacing"/> between them, the block aligned by <see cref="LayoutGroup.childAlignment"/>.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Stretch each child across the group's inner width.</summary>
    public bool childControlWidth;
    /// <summary>Stretch each child across the group's inner height.</summary>
    public bool childControlHeight;

    internal void Arrange(bool vertical)
    {
        var children = Children();
        if (children.Count == 0) return;
        var inner = InnerSize();
        var sizes = children.Select(c =>
        {
            var s = c.rect.size;
            if (childControlWidth) s.X = inner.X;
            if (childControlHeight) s.Y = inner.Y;
            return s;
        }).ToList();
        float total = sizes.Sum(s => vertical ? s.Y : s.X) + spacing * (children.Count - 1);
        float along = ((vertical ? inner.Y : inner.X) - total) * (vertical ? AlignY : AlignX);
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            float across = vertical ? (inner.X - s.X) * AlignX : (inner.Y - s.Y) * AlignY;
            if (vertical) Place(children[i], padding.left + across, padding.top + along, s);
            else Place(children[i], padding.left + along, padding.top + across, s);
            along += (vertical ? s.Y : s.X) + spacing;
        }
    }
}
