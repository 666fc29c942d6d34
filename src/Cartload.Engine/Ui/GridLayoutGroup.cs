using System.Numerics;

namespace Cartload.Engine.Ui;

/// <summary>
/// Lays its children out in a grid of equal cells, row by row from the top-left, each child sized to
/// <see cref="CellSize"/>. The store's and the chest room's item grids.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;

    /// <summary>Size of every cell, canvas units; default 100 x 100.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => Change(ref _cellSize, value);
    }

    /// <summary>Gap between cells (x between columns, y between rows), canvas units; default none.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    /// <summary>Flexible (default), fixed columns or fixed rows.</summary>
    public GridConstraint Constraint
    {
        get => _constraint;
        set => Change(ref _constraint, value);
    }

    /// <summary>Columns or rows for a fixed constraint, at least 1; default 2.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => Change(ref _constraintCount, Math.Max(1, value));
    }

    protected override bool GrowsX => _constraint == GridConstraint.FixedRowCount;

    protected override bool GrowsY => _constraint != GridConstraint.FixedRowCount;

    /// <summary>Columns and rows for <paramref name="count"/> children in a rect <paramref name="width"/> wide.</summary>
    public (int Columns, int Rows) GridShape(int count, float width)
    {
        if (count == 0)
        {
            return (0, 0);
        }

        int columns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                columns = (count + _constraintCount - 1) / _constraintCount;
                break;
            default:
                var inner = width - Padding.Horizontal + _spacing.X;
                columns = Math.Max(1, (int)MathF.Floor((inner + 1e-3f) / MathF.Max(1e-3f, _cellSize.X + _spacing.X)));
                break;
        }

        columns = Math.Min(columns, count);
        var rows = _constraint == GridConstraint.FixedRowCount
            ? Math.Min(_constraintCount, count)
            : (count + columns - 1) / columns;
        return (columns, rows);
    }

    protected override Vector2 Arrange(RectTransform rect, int count)
    {
        var size = rect.Rect.Size;
        var (columns, rows) = GridShape(count, size.X);
        var block = new Vector2(
            (columns * _cellSize.X) + (Math.Max(0, columns - 1) * _spacing.X),
            (rows * _cellSize.Y) + (Math.Max(0, rows - 1) * _spacing.Y));
        var align = AlignmentFractions(ChildAlignment);
        var x0 = Padding.Left + ((size.X - Padding.Horizontal - block.X) * align.X);
        var y0 = Padding.Top + ((size.Y - Padding.Vertical - block.Y) * align.Y);

        var t = Transform;
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (Child(t, i) is not { } child)
            {
                continue;
            }

            // Fixed rows fill column by column; otherwise row by row.
            var (col, row) = _constraint == GridConstraint.FixedRowCount ? (n / rows, n % rows) : (n % columns, n / columns);
            PlaceTopLeft(child, x0 + (col * (_cellSize.X + _spacing.X)), y0 + (row * (_cellSize.Y + _spacing.Y)), _cellSize);
            n++;
        }

        return block + new Vector2(Padding.Horizontal, Padding.Vertical);
    }
}
