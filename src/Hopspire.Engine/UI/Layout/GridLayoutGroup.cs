/*
 * Lays out children in a grid of equal cells, in separate passes for the horizontal and vertical
 * axes. The horizontal calculation gathers the children through the base class and reports the
 * widths the grid asks for; the vertical calculation turns the child count into rows and reports
 * one height. Both set passes go through SetCells, which works out the whole grid and writes only
 * the axis asked for. A flexible grid derives its rows from the current width, so the width must
 * be settled before the vertical calculation runs.
 */
using System.Numerics;

namespace Hopspire.Engine.UI;

/// <summary>
/// The order of the members matters: SetCells reads the value modulo 2 as right (1) or left (0),
/// and the value divided by 2 as lower (1) or upper (0). LowerLeft is 2, giving 0 and 1.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places its children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set
        {
            _cellSize = value;
            SetDirty();
        }
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            SetDirty();
        }
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set
        {
            _startCorner = value;
            SetDirty();
        }
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set
        {
            _startAxis = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set
        {
            _constraint = value;
            SetDirty();
        }
    }

    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            // Keeps the count at 1 or more because it is used as a divisor; 0 or -3 is stored as
            // 1.
            _constraintCount = Math.Max(1, value);
            SetDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: the base call refills RectChildren, whose count the cases below read.
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Integer division rounded up, so a partly filled column still counts: 7 children
                // in 3 rows give (7 + 2) / 3 = 3 columns.
                minColumns = preferredColumns = (RectChildren.Count + _constraintCount - 1) / _constraintCount;
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children give a root of about 3.16, so 4
                // columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(RectChildren.Count));
                break;
        }

        // Each column brings one spacing, and the last one's is taken off again: 3 columns of 100
        // with spacing 10 need 330 - 10 = 320 plus padding. The flexible size of -1 claims no
        // share of spare space.
        SetLayoutInputForAxis(
            Padding.Horizontal + ((_cellSize.X + _spacing.X) * minColumns) - _spacing.X,
            Padding.Horizontal + ((_cellSize.X + _spacing.X) * preferredColumns) - _spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (RectChildren.Count + _constraintCount - 1) / _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // Adding one spacing to the width makes up for the last column having no gap after
                // it: width 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3.
                // The extra 0.001 stops float rounding from dropping a column that fits exactly.
                var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (RectChildren.Count + columns - 1) / columns;
                break;
        }

        // Minimum and preferred height are the same, since the row count is already fixed by this
        // point.
        var min = Padding.Vertical + ((_cellSize.Y + _spacing.Y) * minRows) - _spacing.Y;
        SetLayoutInputForAxis(min, min, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        var size = RectTransform.Rect.Size;
        int cellsX, cellsY;
        var count = RectChildren.Count;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            cellsY = count > cellsX ? (count + cellsX - 1) / cellsX : 1;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = count > cellsY ? (count + cellsY - 1) / cellsY : 1;
        }
        else
        {
            // A cell step of zero or less can't be divided by in a useful way, so the count
            // becomes unbounded here and is cut down to the child count below.
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        // Besides avoiding more cells than children, this cap keeps int.MaxValue out of the
        // rounding sums below, where adding the child count would overflow.
        cellsX = Math.Min(cellsX, Math.Max(1, count));
        cellsY = Math.Min(cellsY, Math.Max(1, count));
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualCellsX, actualCellsY;
        if (_startAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellsX;
            // The actual counts cover only the cells in use, so alignment and mirroring ignore
            // empty rows: 5 children with room for 3 columns and 4 rows use 3 by (5 + 2) / 3 = 2.
            actualCellsX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualCellsY = Math.Clamp(cellsY, 1, (count + cellsPerMainAxis - 1) / Math.Max(1, cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellsY;
            actualCellsY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualCellsX = Math.Clamp(cellsX, 1, (count + cellsPerMainAxis - 1) / Math.Max(1, cellsPerMainAxis));
        }

        var required = new Vector2(
            (actualCellsX * _cellSize.X) + ((actualCellsX - 1) * _spacing.X),
            (actualCellsY * _cellSize.Y) + ((actualCellsY - 1) * _spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int px, py;
            if (_startAxis == GridAxis.Horizontal)
            {
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }

            if (cornerX == 1)
            {
                // Mirrors the column within the used cells, so with 3 columns the first child goes
                // to column 2 and filling runs leftwards. Rows are mirrored the same way for the
                // lower corners.
                px = actualCellsX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualCellsY - 1 - py;
            }

            if (axis == 0)
            {
                SetChildAlongAxis(RectChildren[i], 0, start.X + ((_cellSize.X + _spacing.X) * px), _cellSize.X);
            }
            else
            {
                SetChildAlongAxis(RectChildren[i], 1, start.Y + ((_cellSize.Y + _spacing.Y) * py), _cellSize.Y);
            }
        }
    }
}
