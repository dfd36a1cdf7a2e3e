using System.Numerics;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Lays a list's entries out as a grid inside a scroll view and binds views only to the rows that can be seen:
/// child i of the content shows position first + i, and a scroll rotates the children and has the adapter refill
/// them rather than making views. Sits on the scroll view's object.
/// <para>
/// The layout (columns, cell size, content size) runs when the data count or the grid changes, and waits, dirty,
/// while the content has no usable size. The redraw runs on every scroll change, after such a layout and each frame
/// while children are dirty.
/// </para>
/// </summary>
public partial class RecyclerLayout : Component
{
    /// <summary>The distance at which a smooth scroll stops where it is.</summary>
    public const float SMOOTHNESS_ACCURACY = 5f;

    /// <summary>The share of the remaining way a smooth scroll moves each frame.</summary>
    const float SmoothScrollShare = 0.18f;

    // A computed content size this close to the present one is left alone.
    const float SameSquaredSize = 9.9999994e-11f;

    /// <summary>The fixed column count, used when the cell's size across the scroll direction is not positive.</summary>
    public int columnCount = 1;

    /// <summary>Cell width and height; a positive size across the scroll direction makes the columns fit the space.</summary>
    public Vector2 cellSize = new(0f, 40f);

    [Serialized] Orientation _orientation = Orientation.Vertical;
    [Serialized] int _rowSpacing;
    [Serialized] int _columnSpacing;
    [Serialized] Vector2 _padding;
    [Serialized] bool _animatePositionChanges;
    [Serialized] ScrollRect? _scrollRect;

    int _columns = 2;
    float _cellWidth;
    float _cellHeight;
    bool _smoothScroll;
    Vector2 _targetPosition;
    int _previousFirstVisiblePosition = -1;
    int _previousLastVisiblePosition = -1;
    int _previousChildCount;
    bool _childrenDirty;
    bool _layoutDirty = true;
    readonly Dictionary<int, RecyclerItem> _itemCache = [];
    RecyclerAdapter? _adapter;
    Action<Vector2>? _onScrollChanged;
    Action? _onDataSetChanged;

    /// <summary>Raised at the end of every completed layout.</summary>
    public event Action? onLayout;

    /// <summary>Raised after every redraw that rebound children.</summary>
    public event Action? onChildrenLayout;

    public Orientation orientation
    {
        get => _orientation;
        set
        {
            _orientation = value;
            _layoutDirty = true;
        }
    }

    public int rowSpacing
    {
        get => _rowSpacing;
        set => _rowSpacing = value;
    }

    public int columnSpacing
    {
        get => _columnSpacing;
        set => _columnSpacing = value;
    }

    /// <summary>x: the left and right margin; y: the top and bottom margin.</summary>
    public Vector2 padding
    {
        get => _padding;
        set => _padding = value;
    }

    public bool animatePositionChanges
    {
        get => _animatePositionChanges;
        set => _animatePositionChanges = value;
    }

    public ScrollRect? scrollRect => _scrollRect;

    public RecyclerAdapter? adapter => _adapter;

    public RectTransform? content => _scrollRect is { content: { } c } && c.sceneObject.IsAlive() ? c : null;

    public RectTransform? viewport => _scrollRect.IsAlive() ? _scrollRect.viewRect : null;

    /// <summary>The column count in effect.</summary>
    public int columns => _columns;

    public float cellWidth => _cellWidth;

    public float cellHeight => _cellHeight;

    public bool layoutDirty => _layoutDirty;

    public bool childrenDirty => _childrenDirty;

    public bool isSmoothScrolling => _smoothScroll;

    public Vector2 targetPosition => _targetPosition;

    public float layoutWidth => content is { } c ? MathF.Round(c.rect.width, MidpointRounding.ToEven) : 0f;

    public float layoutHeight => content is { } c ? MathF.Round(c.rect.height, MidpointRounding.ToEven) : 0f;

    public float contentWidth => layoutWidth - 2f * _padding.X;

    public float contentHeight => layoutHeight - 2f * _padding.Y;

    public float viewportWidth => viewport?.rect.width ?? 0f;

    public float viewportHeight => viewport?.rect.height ?? 0f;

    bool vertical => _orientation == Orientation.Vertical;

    protected override void Awake()
    {
        if (!_scrollRect.IsAlive()) _scrollRect = GetComponent<ScrollRect>();
        if (_scrollRect is null)
        {
            Log.Error($"{name} has no scroll view to lay its list out in.", this);
            return;
        }
        _onScrollChanged = OnScrollChanged;
        _scrollRect.onValueChanged.AddListener(_onScrollChanged);
        if (content is { } list && list.sceneObject.GetComponent<LayoutDimensionChangeDelegate>() is null)
            list.sceneObject.AddComponent<LayoutDimensionChangeDelegate>().layout = this;
    }

    protected override void OnDestroy()
    {
        if (_scrollRect.IsAlive() && _onScrollChanged is not null) _scrollRect.onValueChanged.RemoveListener(_onScrollChanged);
        if (_adapter is not null && _onDataSetChanged is not null) _adapter.onDataSetChanged -= _onDataSetChanged;
    }

    /// <summary>Binds the list to <paramref name="newAdapter"/>; the views of a previous one are destroyed.</summary>
    public void SetAdapter(RecyclerAdapter newAdapter)
    {
        ArgumentNullException.ThrowIfNull(newAdapter);
        _onDataSetChanged ??= OnDataSetChanged;
        if (_adapter is not null)
        {
            _adapter.onDataSetChanged -= _onDataSetChanged;
            RemoveAllChildren();
        }
        _adapter = newAdapter;
        _adapter.onDataSetChanged += _onDataSetChanged;
        OnDataSetChanged();
    }

    public void OnDataSetChanged()
    {
        _childrenDirty = true;
        if (_previousChildCount != GetDataCount()) _layoutDirty = true;
    }

    /// <summary>The content changed size: a layout that waited for it runs now, and the rows are bound.</summary>
    public void OnContentDimensionsChange()
    {
        if (!_layoutDirty) return;
        Layout();
        DrawItems();
    }

    void OnScrollChanged(Vector2 _) => DrawItems();

    protected override void Update()
    {
        if (_layoutDirty)
        {
            Layout();
            _previousChildCount = GetDataCount();
        }
        if (_childrenDirty) DrawItems();
        StepSmoothScroll();
    }

    public void SetColumnCount(int count) => _columns = count;

    public int GetDataCount() => _adapter?.GetCount() ?? content?.sceneObject.childCount ?? 0;

    public int GetRowCount() => _columns <= 0 ? 0 : (int)MathF.Ceiling(GetDataCount() / (float)_columns);

    public int GetRow(int position) => position / _columns;

    public int GetColumn(int position) => position % _columns;

    public float GetScrollX() => content is { } c ? -c.anchoredPosition.X : 0f;

    public float GetScrollY() => content is { } c ? c.anchoredPosition.Y : 0f;

    public float TotalSpacingForRow(int row) => row * _rowSpacing;

    /// <summary>Where column <paramref name="column"/> starts when <paramref name="stretch"/> is spread over the columns.</summary>
    public float CalculateRowOffset(float stretch, float cell, int column) =>
        column * cell + (_columns > 1 ? column * (stretch - _columns * cell) / (_columns - 1) : 0f);

    /// <summary>The view's item, looked up once per view.</summary>
    public RecyclerItem? GetRecyclerItem(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (_itemCache.TryGetValue(child.instanceId, out var cached) && cached.IsAlive()) return cached;
        var item = child.GetComponent<RecyclerItem>();
        if (item is not null) _itemCache[child.instanceId] = item;
        else _itemCache.Remove(child.instanceId);
        return item;
    }

    /// <summary>The first content child whose item satisfies <paramref name="predicate"/>.</summary>
    public SceneObject? GetElement(Func<RecyclerItem, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (content is not { } list) return null;
        var children = list.sceneObject.children;
        for (int i = 0; i < children.Count; i++)
            if (GetRecyclerItem(children[i]) is { } item && predicate(item)) return children[i];
        return null;
    }

    /// <summary>Whether the position was bound at the last redraw.</summary>
    public bool IsVisible(int position) =>
        _previousFirstVisiblePosition >= 0 && position >= _previousFirstVisiblePosition && position <= _previousLastVisiblePosition;

    /// <summary>The view bound to the position at the last redraw, if any.</summary>
    public SceneObject? GetElementAt(int position)
    {
        if (!IsVisible(position) || content is not { } list) return null;
        int child = position - _previousFirstVisiblePosition;
        return child < list.sceneObject.childCount ? list.sceneObject.GetChild(child) : null;
    }

    public RecyclerItem? GetItemAt(int position) => GetElementAt(position) is { } element ? GetRecyclerItem(element) : null;

    void RemoveAllChildren()
    {
        if (content is { } list)
            for (int i = list.sceneObject.childCount - 1; i >= 0; i--) DestroyImmediate(list.sceneObject.GetChild(i));
        _itemCache.Clear();
        _previousFirstVisiblePosition = -1;
        _previousLastVisiblePosition = -1;
    }
}
