/*
 * Lays children out in equal cells over a rebuild's four passes. The input passes turn a column or
 * row count into the width and height the grid asks for. Without a fixed count, the width request
 * is only a guess, since columns depend on the rect's width, which is placed afterwards; the
 * height pass and the placing pass then count from the real width. Final positions on both axes
 * are therefore set in the last pass, SetLayoutVertical.
 */
using System.Numerics;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// Children in cells of one size, filled row by row from the top-left: a fixed number of columns or rows, or as
/// many columns as the rect's width holds. The block of cells sits in the padded rect by the child alignment.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    [Serialized] Vector2 _cellSize = new(100f, 100f);
    [Serialized] Vector2 _spacing;
    [Serialized] GridConstraint _constraint;
    [Serialized, Positive] int _constraintCount = 2;

    public Vector2 cellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridConstraint constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The column or row count of a fixed constraint; at least 1.</summary>
    public int constraintCount
    {
        get => _constraintCount;
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                // One column is the least that works; the preferred width aims at a roughly square
                // block, so 10 children ask for 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        SetLayoutInputForAxis(Extent(minColumns, LayoutAxis.Horizontal), Extent(preferredColumns, LayoutAxis.Horizontal), -1f, LayoutAxis.Horizontal);
    }

    public override void CalculateLayoutInputVertical()
    {
        // The widths are placed by now, so a flexible grid can count the columns that really fit.
        int rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(rectChildren.Count, _constraintCount),
            GridConstraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(rectChildren.Count, FittingCount(LayoutAxis.Horizontal)),
        };
        float extent = Extent(rows, LayoutAxis.Vertical);
        SetLayoutInputForAxis(extent, extent, -1f, LayoutAxis.Vertical);
    }

    public override void SetLayoutHorizontal()
    {
        base.SetLayoutHorizontal();
        // Only the width matters here: children need it before their vertical input is worked out.
        // The offset 0 is provisional and SetLayoutVertical replaces it.
        foreach (var child in rectChildren) SetChildAlongAxis(child, LayoutAxis.Horizontal, 0f, _cellSize.X);
    }

    public override void SetLayoutVertical()
    {
        int count = rectChildren.Count;
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = CeilDiv(count, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                columns = FittingCount(LayoutAxis.Horizontal);
                // Rows that fit only affect alignment; children beyond them are still placed,
                // further down.
                rows = FittingCount(LayoutAxis.Vertical);
                break;
        }
        // No children under a fixed row count gives 0 columns, and the count divides below.
        columns = Math.Max(1, columns);
        // The block is aligned by the cells it fills: 2 children in 5 fixed columns align as 2
        // wide. Wrapping still goes by all the columns.
        int usedColumns = Math.Clamp(columns, 1, Math.Max(1, count));
        int usedRows = Math.Clamp(rows, 1, Math.Max(1, CeilDiv(count, columns)));
        float startX = GetStartOffset(LayoutAxis.Horizontal, usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X);
        float startY = GetStartOffset(LayoutAxis.Vertical, usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y);
        for (int i = 0; i < count; i++)
        {
            var child = rectChildren[i];
            SetChildAlongAxis(child, LayoutAxis.Horizontal, startX + (_cellSize.X + _spacing.X) * (i % columns), _cellSize.X);
            SetChildAlongAxis(child, LayoutAxis.Vertical, startY + (_cellSize.Y + _spacing.Y) * (i / columns), _cellSize.Y);
        }
        base.SetLayoutVertical();
    }

    float Extent(int cells, LayoutAxis axis)
    {
        // Gaps lie only between cells, so 3 cells of 100 spaced by 10 take 320 plus padding, and
        // no cells take the padding alone.
        float cell = LayoutUtility.Along(_cellSize, axis), gap = LayoutUtility.Along(_spacing, axis);
        return padding.Along(axis) + cell * cells + gap * Math.Max(0, cells - 1);
    }

    /// <summary>How many cells fit across the padded rect along an axis; at least 1.</summary>
    int FittingCount(LayoutAxis axis)
    {
        float room = LayoutUtility.Along(rectTransform.rect.size, axis) - padding.Along(axis);
        // The last cell needs no gap after it, so one spacing is added to the room: 320 holds (320
        // + 10) / 110 = 3 cells of 100 spaced by 10.
        float step = LayoutUtility.Along(_cellSize, axis) + LayoutUtility.Along(_spacing, axis);
        if (step <= 0f) return 1;
        // A hair of slack so a rect exactly as wide as n cells holds n despite rounding.
        return Math.Max(1, (int)MathF.Floor((room + LayoutUtility.Along(_spacing, axis) + 0.001f) / step));
    }

    /// <summary>
    /// Rounds up, so a part-filled row counts: 7 children by 3 give 3.
    /// </summary>
    static int CeilDiv(int count, int per) => per <= 0 ? 0 : (count + per - 1) / per;
}
