using System.Numerics;

namespace Mindpaw.Engine.UI;

/// <summary>
/// Puts its children in cells of <see cref="cellSize"/>, left to right and then down, with as many columns as fit
/// (or <see cref="constraintCount"/> columns with <see cref="Constraint.FixedColumnCount"/>).
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Constraint { Flexible, FixedColumnCount }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint;
    public int constraintCount = 2;

    internal override void SetLayout()
    {
        var children = Children();
        if (children.Count == 0) return;
        var inner = InnerSize();
        int columns = constraint == Constraint.FixedColumnCount
            ? Math.Max(1, constraintCount)
            : Math.Max(1, (int)MathF.Floor((inner.X + spacing.X + 0.001f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
        columns = Math.Min(columns, children.Count);
        int rows = (children.Count + columns - 1) / columns;
        float w = columns * cellSize.X + (columns - 1) * spacing.X, h = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float ox = (inner.X - w) * AlignX, oy = (inner.Y - h) * AlignY;
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % columns, row = i / columns;
            Place(children[i], padding.left + ox + col * (cellSize.X + spacing.X), padding.top + oy + row * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
