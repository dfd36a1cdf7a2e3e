using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.UI;

public partial class RecyclerLayout
{
    /// <summary>
    /// Binds the visible positions to the content's children: child i shows position first + i. Rotates the
    /// children when the first visible position moved, has the adapter fill each visible one (making a view only
    /// when there are too few), hides children past the visible rows and lets go of children beyond the data.
    /// </summary>
    public void DrawItems()
    {
        if (_layoutDirty || content is not { } list) return;
        int count = GetDataCount();
        int first = GetFirstVisiblePosition();
        int last = GetLastVisiblePosition();
        if (!_childrenDirty && first == _previousFirstVisiblePosition && last == _previousLastVisiblePosition) return;
        var node = list.sceneObject;
        if (first >= 0 && last >= 0)
        {
            RearrangeRows(node, first);
            BindRows(node, first, count);
        }
        for (int i = node.childCount - 1; i >= count && i >= 0; i--) RemoveRecyclerItem(node.GetChild(i));
        onChildrenLayout?.Invoke();
        _previousFirstVisiblePosition = first;
        _previousLastVisiblePosition = last;
        _childrenDirty = false;
    }

    /// <summary>
    /// Moves as many children from the start to the end (scrolling on) or from the end to the start (scrolling
    /// back) as positions the first one moved, each deactivated. Whole turns of the child list change nothing but
    /// the deactivation, so only the remainder is moved, and a jump of a whole turn or more deactivates them all.
    /// </summary>
    void RearrangeRows(SceneObject node, int first)
    {
        int children = node.childCount;
        if (_previousFirstVisiblePosition < 0 || children == 0) return;
        int jump = first - _previousFirstVisiblePosition;
        int moves = Math.Abs(jump);
        if (moves == 0) return;
        if (moves >= children)
            for (int i = 0; i < children; i++) node.GetChild(i).SetActive(false);
        moves %= children;
        for (int m = 0; m < moves; m++)
        {
            var child = jump > 0 ? node.GetChild(0) : node.GetChild(children - 1);
            child.SetActive(false);
            if (jump > 0) child.SetAsLastSibling();
            else child.SetAsFirstSibling();
        }
    }

    void BindRows(SceneObject node, int first, int count)
    {
        int lastRow = GetLastVisibleRow();
        for (int i = 0; first + i < count; i++)
        {
            int position = first + i;
            int row = position / _columns;
            bool hasChild = i < node.childCount;
            // Rows only grow from here: past the last visible one, what is left is hiding the spare children.
            if (row > lastRow && node.childCount > 0)
            {
                if (!hasChild) break;
                node.GetChild(i).SetActive(false);
                continue;
            }
            var item = hasChild ? GetRecyclerItem(node.GetChild(i)) : null;
            if (_adapter is not null) item = _adapter.GetItem(position, item);
            if (item is null) break;
            item.index = position;
            LayoutChild(item, row, position % _columns);
        }
    }

    void RemoveRecyclerItem(SceneObject child)
    {
        var item = GetRecyclerItem(child);
        _itemCache.Remove(child.instanceId);
        if (item is { released: true }) return;
        if (_adapter is not null && item is not null)
        {
            item.released = true;
            _adapter.RemoveItem(item);
        }
        else DestroyImmediate(child);
    }

    /// <summary>
    /// Places a view in its cell. An entry that kept its identity but changed position glides there when position
    /// changes are animated; anything else jumps.
    /// </summary>
    void LayoutChild(RecyclerItem item, int row, int column)
    {
        var rect = item.sceneObject.MakeRectTransform();
        if (rect.parent != content) rect.SetParent(content, worldPositionStays: false);
        bool glide = _animatePositionChanges && item.indexChanged && !item.idChanged;
        item.sceneObject.SetActive(true);
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(_cellWidth, _cellHeight);
        float gap = GapAcross();
        var pivot = rect.pivot;
        Vector2 target = vertical
            ? new Vector2(_padding.X + column * (_cellWidth + gap) + _cellWidth * pivot.X,
                -(_padding.Y + row * (_cellHeight + _rowSpacing) + _cellHeight * (1f - pivot.Y)))
            : new Vector2(_padding.X + row * (_cellWidth + _rowSpacing) + _cellWidth * pivot.X,
                -(_padding.Y + column * (_cellHeight + gap) + _cellHeight * (1f - pivot.Y)));
        if (glide) item.glide.Transform(item, [new TransformInterpolator.AnchoredPositionInterpolation(rect, target)]);
        else
        {
            if (item.isGliding) item.glide.Stop();
            rect.anchoredPosition = target;
        }
        item.ClearFlags();
    }
}
