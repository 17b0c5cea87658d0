/*
 * Arranges a group's children in equal cells, one axis at a time. The calculation pass reports the
 * room the cells need through SetTotals; the placing pass works out the cells per line, aligns the
 * occupied block and gives each child its cell. Both use the children the base class collects on
 * axis 0, so axis 0 comes first. A flexible grid counts its rows from the element's current width,
 * so the width has to be settled before heights are calculated.
 */
using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// Lays its children out in cells of <see cref="CellSize"/> with <see cref="Spacing"/>, from the top-left, row by
/// row (or column by column), in sibling order; the block of cells is aligned by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private Vector2 _spacing;
    private Vector2 _cellSize = new(100f, 100f);

    public Vector2 CellSize
    {
        get => _cellSize;
        set => LayoutRebuilder.Change(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => LayoutRebuilder.Change(ref _spacing, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => LayoutRebuilder.Change(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => LayoutRebuilder.Change(ref _constraint, value);
    }

    /// <summary>The number of columns or rows for a fixed constraint (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => LayoutRebuilder.Change(ref _constraintCount, value);
    }

    protected override void CalculateLayoutInput(int axis)
    {
        int n = Children.Count;
        // The setter stores the count as given; zero or a negative number becomes 1 here, which
        // keeps the divisions below valid.
        int count = Math.Max(1, ConstraintCount);
        if (axis == 0)
        {
            // The division rounds up: 7 children in 3 fixed rows need (7 + 2) / 3 = 3 columns. A
            // flexible grid prefers a roughly square block, also 3 columns for 7 children.
            int columns = Constraint switch
            {
                GridConstraint.FixedColumnCount => count,
                GridConstraint.FixedRowCount => (n + count - 1) / count,
                _ => (int)MathF.Ceiling(MathF.Sqrt(n)),
            };
            // A flexible grid can wrap down to one column; a fixed one needs its columns even at
            // minimum.
            int minColumns = Constraint == GridConstraint.Flexible ? 1 : columns;
            SetTotals(0, Span(0, minColumns), Span(0, columns), -1f);
        }
        else
        {
            int rows = Constraint switch
            {
                GridConstraint.FixedColumnCount => (n + count - 1) / count,
                GridConstraint.FixedRowCount => count,
                _ => (n + ColumnsThatFit() - 1) / ColumnsThatFit(),
            };
            SetTotals(1, Span(1, rows), Span(1, rows), -1f);
        }
    }

    protected override void SetLayoutAlongAxis(int axis)
    {
        int n = Children.Count;
        // Math.Clamp below throws when its upper bound n is less than 1.
        if (n == 0)
            return;
        Rect rect = RectTransform.Rect;
        int count = Math.Max(1, ConstraintCount);
        int cellsX, cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = count;
                cellsY = (n + cellsX - 1) / cellsX;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = count;
                cellsX = (n + cellsY - 1) / cellsY;
                break;
            default:
                cellsX = ColumnsThatFit();
                cellsY = Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                break;
        }
        int perLine, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, (n + perLine - 1) / perLine);
        }
        else
        {
            // With 3 fixed columns, 4 children make 2 rows, so each column takes 2 and just 2
            // columns are occupied; the block is aligned by those 2.
            perLine = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (n + perLine - 1) / perLine);
        }
        float requiredX = actualX * CellSize.X + (actualX - 1) * Spacing.X;
        float requiredY = actualY * CellSize.Y + (actualY - 1) * Spacing.Y;
        float start = axis == 0 ? StartOffset(0, requiredX) : StartOffset(1, requiredY);
        for (int i = 0; i < n; i++)
        {
            // With 3 per line, child 5 lands at x 2, y 1 when filling rows and at x 1, y 2 when
            // filling columns.
            int x = StartAxis == GridAxis.Horizontal ? i % perLine : i / perLine;
            int y = StartAxis == GridAxis.Horizontal ? i / perLine : i % perLine;
            if (axis == 0)
                SetChildAlongAxis(Children[i], 0, start + (CellSize.X + Spacing.X) * x, CellSize.X);
            else
                SetChildAlongAxis(Children[i], 1, start + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
        }
    }

    /// <summary>
    /// The last column has no gap after it, so one spacing is added before dividing: 320 units with
    /// cells of 100 and gaps of 10 give 330 / 110 = 3. The 0.001 keeps a rounding error from losing
    /// a column that fits exactly.
    /// </summary>
    private int ColumnsThatFit() =>
        Math.Max(1, (int)MathF.Floor((RectTransform.Rect.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));

    private float Span(int axis, int cells)
    {
        float cell = axis == 0 ? CellSize.X : CellSize.Y;
        float spacing = axis == 0 ? Spacing.X : Spacing.Y;
        return PaddingAlong(axis) + cells * cell + Math.Max(0, cells - 1) * spacing;
    }
}
