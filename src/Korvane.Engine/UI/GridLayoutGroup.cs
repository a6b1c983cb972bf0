/*
 * Places children as equal cells, row after row. Columns decides how many cells share a row, and
 * both the size query and Arrange build on it. CalculatePreferred reports the space the grid
 * wants, while Arrange works from the actual rectangle, so a flexible grid may end with another
 * column count than its preferred width assumed.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Equal cells filled row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    /// <summary>Columns for <paramref name="count"/> children at a content width.</summary>
    public int Columns(int count, float width)
    {
        if (count == 0)
        {
            return 0;
        }
        // A row of n cells has n - 1 gaps, so the flexible case adds one spacing before dividing:
        // width 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 absorbs rounding just
        // below a whole number.
        return constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, constraintCount),
            GridConstraint.FixedRowCount => (int)Math.Ceiling(count / (double)Math.Max(1, constraintCount)),
            _ => Math.Clamp((int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)), 1, count),
        };
    }

    public override float CalculatePreferred(int axis)
    {
        var n = LayoutChildren.Count;
        if (n == 0)
        {
            return axis == 0 ? padding.Horizontal : padding.Vertical;
        }
        // A flexible width query aims for a near square (7 children give 3 columns); the height
        // query reads the current width, so that must be set first.
        var cols = constraint == GridConstraint.Flexible
            ? (axis == 0 ? (int)MathF.Ceiling(MathF.Sqrt(n)) : Columns(n, RectTransform.Rect.Width - padding.Horizontal))
            : Columns(n, 0);
        var rows = (int)Math.Ceiling(n / (double)cols);
        return axis == 0
            ? padding.Horizontal + (cols * cellSize.X) + ((cols - 1) * spacing.X)
            : padding.Vertical + (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
    }

    public override void Arrange()
    {
        var children = LayoutChildren;
        var n = children.Count;
        if (n == 0)
        {
            return;
        }
        var r = RectTransform.Rect;
        var cols = Columns(n, r.Width - padding.Horizontal);
        var rows = (int)Math.Ceiling(n / (double)cols);
        var usedW = (cols * cellSize.X) + ((cols - 1) * spacing.X);
        var usedH = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        // A grid larger than the rectangle starts at the padding instead of shifting outwards.
        var x0 = padding.left + (MathF.Max(0, r.Width - padding.Horizontal - usedW) * childAlignment.HorizontalFraction());
        var y0 = padding.top + (MathF.Max(0, r.Height - padding.Vertical - usedH) * (1 - childAlignment.VerticalFraction()));
        for (var i = 0; i < n; i++)
        {
            var col = i % cols;
            var row = i / cols;
            SetChild(children[i], x0 + (col * (cellSize.X + spacing.X)), y0 + (row * (cellSize.Y + spacing.Y)), cellSize.X, cellSize.Y);
        }
    }
}
