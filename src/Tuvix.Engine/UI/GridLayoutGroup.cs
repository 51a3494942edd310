/*
 * Lays out children in equal cells and reports the size such a grid needs. CellCount turns a child
 * count and a rectangle size into columns and rows; Arrange uses it to place the children, and
 * PreferredSize uses it to add up cells, gaps and padding. Both refill the shared Children list
 * through CollectChildren before reading it.
 */
using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>Children in a grid of equal cells from the top-left, filled along <see cref="StartAxis"/>.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cell = new(100, 100);
    private Vector2 _spacing;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cell;
        set { _cell = value; MarkCanvasDirty(); }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set { _spacing = value; MarkCanvasDirty(); }
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set { _startAxis = value; MarkCanvasDirty(); }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set { _constraint = value; MarkCanvasDirty(); }
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        // At least 1, because CellCount divides by it.
        set { _constraintCount = Math.Max(1, value); MarkCanvasDirty(); }
    }

    /// <summary>Columns and rows for <paramref name="n"/> children in a rectangle of <paramref name="size"/>.</summary>
    public (int Columns, int Rows) CellCount(int n, Vector2 size)
    {
        // No children count as one, so an empty grid still gets at least one column and one row.
        n = Math.Max(n, 1);
        var p = Padding;
        int cols, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = _constraintCount;
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (_startAxis == GridAxis.Horizontal)
                {
                    // k cells need k * cell + (k - 1) * spacing, so one spacing is added before
                    // dividing. With 320 free, cells of 100 and spacing 10, 330 / 110 gives 3
                    // columns, and 7 children then take (7 + 2) / 3 = 3 rows. The 0.001 keeps
                    // rounding from losing a cell that just fits.
                    cols = Math.Max(1, (int)MathF.Floor((size.X - p.Horizontal + _spacing.X + 0.001f) / (_cell.X + _spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((size.Y - p.Vertical + _spacing.Y + 0.001f) / (_cell.Y + _spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    internal override void Arrange(RectTransform self, UiRect rect)
    {
        CollectChildren(self);
        int n = Children.Count;
        if (n == 0) return;
        var (cols, rows) = CellCount(n, rect.Size);
        var p = Padding;
        // When the first line is not full, only its occupied cells count, so 2 children in a
        // 5-column row are aligned as a block of 2.
        int usedCols = _startAxis == GridAxis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = _startAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        float w = usedCols * _cell.X + (usedCols - 1) * _spacing.X;
        float h = usedRows * _cell.Y + (usedRows - 1) * _spacing.Y;
        float x0 = p.Left + Align(rect.Width - p.Horizontal, w, AlignX);
        float y0 = p.Top + Align(rect.Height - p.Vertical, h, AlignY);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1, row 1 when filling rows.
            if (_startAxis == GridAxis.Horizontal)
            {
                col = i % cols;
                row = i / cols;
            }
            else
            {
                row = i % rows;
                col = i / rows;
            }
            Place(Children[i], rect, x0 + col * (_cell.X + _spacing.X), y0 + row * (_cell.Y + _spacing.Y), _cell.X, _cell.Y);
        }
    }

    public override Vector2 PreferredSize(RectTransform self)
    {
        CollectChildren(self);
        // Flexible counts depend on the current rectangle, so a narrower one can ask for more
        // height. A fixed column count is reported in full even with fewer children.
        var (cols, rows) = CellCount(Children.Count, self.Rect.Size);
        var p = Padding;
        return new Vector2(cols * _cell.X + Math.Max(0, cols - 1) * _spacing.X + p.Horizontal, rows * _cell.Y + Math.Max(0, rows - 1) * _spacing.Y + p.Vertical);
    }
}
