using System.Numerics;

namespace Kestrune.UI;

public partial class RecyclerLayout
{
    /// <summary>
    /// Computes the columns, the cell size and the content size. A content rect without room across the scroll
    /// direction leaves the layout dirty, to be tried again next frame or when the rect changes size.
    /// </summary>
    public void Layout()
    {
        if (content is not { } list) return;
        if (columnCount < 1) columnCount = 1;
        int columnsWas = _columns;
        float widthWas = _cellWidth;
        float heightWas = _cellHeight;
        Vector2 size;
        if (vertical)
        {
            float available = layoutWidth - 2f * _padding.X;
            if (available <= 0f) return;
            _cellHeight = cellSize.Y;
            _columns = CellsAcross(available, cellSize.X, ref _cellWidth);
            int rows = GetRowCount();
            size = new Vector2(0f, 2f * _padding.Y + _cellHeight * rows + _rowSpacing * Math.Max(0, rows - 1));
        }
        else
        {
            float available = layoutHeight - 2f * _padding.Y;
            // No height at all is as unusable as a negative one: the cells would have none either.
            if (available <= 0f) return;
            _cellWidth = cellSize.X;
            if (cellSize.Y > 0f)
            {
                // The spacing is not counted here: the leftover is spread between the cells.
                _cellHeight = cellSize.Y;
                _columns = (int)Math.Max(1f, available / cellSize.Y);
            }
            else _columns = CellsAcross(available, 0f, ref _cellHeight);
            int rows = GetRowCount();
            size = new Vector2(2f * _padding.X + _cellWidth * rows + _rowSpacing * Math.Max(0, rows - 1), 0f);
        }
        _layoutDirty = false;
        // A new grid moves every view, whether or not the visible positions change.
        if (_columns != columnsWas || _cellWidth != widthWas || _cellHeight != heightWas) _childrenDirty = true;
        if (Vector2.DistanceSquared(list.sizeDelta, size) >= SameSquaredSize) ApplyContentSize(list, size);
        onLayout?.Invoke();
    }

    /// <summary>
    /// How many cells fit across <paramref name="available"/>: as many of <paramref name="fixedSize"/> as fit with
    /// the spacing between them (one more when the last needs no gap), or the fixed column count, each cell taking
    /// its share less the spacing.
    /// </summary>
    int CellsAcross(float available, float fixedSize, ref float cell)
    {
        if (fixedSize > 0f)
        {
            cell = fixedSize;
            int n = (int)(available / (fixedSize + _columnSpacing));
            if (fixedSize * (n + 1) + _columnSpacing * n <= available) n++;
            return Math.Max(1, n);
        }
        int count = columnCount;
        cell = available / count - _columnSpacing * (count - 1);
        return count;
    }

    void ApplyContentSize(Platform.Scenes.RectTransform list, Vector2 size)
    {
        if (vertical)
        {
            list.pivot = new Vector2(0.5f, 1f);
            list.anchorMin = new Vector2(0f, 1f);
            list.anchorMax = new Vector2(1f, 1f);
        }
        else
        {
            list.anchorMin = Vector2.Zero;
            list.anchorMax = new Vector2(0f, 1f);
            list.pivot = new Vector2(0f, 1f);
        }
        list.sizeDelta = size;
        if (_scrollRect is { } scroll)
        {
            scroll.vertical = vertical;
            scroll.horizontal = !vertical;
        }
    }

    /// <summary>The gap between cells across the scroll direction: the leftover spread evenly, so rows reach both margins.</summary>
    float GapAcross()
    {
        if (_columns <= 1) return 0f;
        float extent = vertical ? layoutWidth : layoutHeight;
        float margin = vertical ? _padding.X : _padding.Y;
        float cell = vertical ? _cellWidth : _cellHeight;
        return (extent - 2f * margin - cell * _columns) / (_columns - 1);
    }

    float rowStride => (vertical ? _cellHeight : _cellWidth) + _rowSpacing;

    public int GetFirstVisibleRow() => ClampRow((int)((vertical ? GetScrollY() : GetScrollX()) / rowStride));

    public int GetLastVisibleRow()
    {
        float scroll = vertical ? GetScrollY() : GetScrollX();
        float extent = vertical ? viewportHeight : viewportWidth;
        return ClampRow((int)MathF.Floor((scroll + extent) / rowStride));
    }

    int ClampRow(int row)
    {
        int rows = GetRowCount();
        return rows == 0 ? -1 : Math.Clamp(row, 0, rows - 1);
    }

    public int GetFirstVisiblePosition() => GetFirstVisibleRow() * _columns;

    /// <summary>The first position of the last visible row.</summary>
    public int GetLastVisiblePosition() => Math.Min(GetDataCount() - 1, GetLastVisibleRow() * _columns);

    public bool IsRowVisible(int row) => content is not { } list || list.sceneObject.childCount == 0 || row <= GetLastVisibleRow();
}
