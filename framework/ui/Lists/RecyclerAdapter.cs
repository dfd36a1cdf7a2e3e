using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Makes a recycled list's item views from a template and asks the model (the <see cref="IListViewModel"/> on its
/// object) to fill and let go of them; the <see cref="RecyclerLayout"/> decides which positions need a view.
/// <para>
/// When enabled it shows the model's selected position straight away if the layout is current, else once the
/// next layout has run; a disable drops that wait, so an old selection never jumps the list later.
/// </para>
/// </summary>
public class RecyclerAdapter : Component
{
    [Serialized] RecyclerLayout? _layout;
    [Serialized] SceneObject? _itemTemplate;
    [Serialized] bool _destroyRemovedItems;

    IListViewModel? _model;
    Action? _scrollToSelected;

    /// <summary>Raised when the model's data changed; the layout listens.</summary>
    public event Action? onDataSetChanged;

    public RecyclerLayout? layout => _layout;

    public IListViewModel? model => _model;

    /// <summary>A template asset, or an inactive scene object copied for each view.</summary>
    public SceneObject? itemTemplate
    {
        get => _itemTemplate;
        set => _itemTemplate = value;
    }

    /// <summary>Removed views are destroyed when set, else deactivated for reuse.</summary>
    public bool destroyRemovedItems
    {
        get => _destroyRemovedItems;
        set => _destroyRemovedItems = value;
    }

    protected override void Awake()
    {
        _scrollToSelected = ScrollToSelectedPosition;
        if (!_layout.IsAlive()) _layout = GetComponent<RecyclerLayout>();
        if (_layout is null) Log.Error($"No RecyclerLayout attached to {name}", this);
        _model = GetComponent<IListViewModel>();
        if (_model is null) Log.Error("No data model found", this);
        else _model.OnProvideUpdateHandle(OnDataSetChanged);
        if (_itemTemplate is null) Log.Error($"{name} has no item template set.", this);
        else if (!Util.IsTemplate(_itemTemplate))
        {
            // A template placed in the scene must never show as an entry.
            _itemTemplate.SetActive(false);
            if (_layout?.viewport is { } viewport) _itemTemplate.SetParent(viewport.sceneObject, worldPositionStays: false);
        }
    }

    protected override void Start() => _layout?.SetAdapter(this);

    protected override void OnEnable()
    {
        OnDataSetChanged();
        if (_layout is { } list && list.adapter == this && !list.layoutDirty) ScrollToSelectedPosition();
        else if (_layout is { } waiting) waiting.onLayout += _scrollToSelected;
    }

    protected override void OnDisable()
    {
        if (_layout is { } list) list.onLayout -= _scrollToSelected;
    }

    public void OnDataSetChanged() => onDataSetChanged?.Invoke();

    public int GetCount() => _model?.GetDataCount() ?? 0;

    /// <summary>The view for <paramref name="position"/>: <paramref name="cachedItem"/> refilled, or a new one when none is given.</summary>
    public RecyclerItem? GetItem(int position, RecyclerItem? cachedItem)
    {
        var item = cachedItem;
        if (item is null)
        {
            item = CreateView(position);
            if (item is null) return null;
            _model?.OnCreateItem(item);
        }
        item.index = position;
        item.released = false;
        item.sceneObject.SetActive(true);
        _model?.OnUpdateItem(item);
        return item;
    }

    /// <summary>A new view under the list's content, from the item template.</summary>
    public RecyclerItem? CreateView(int position)
    {
        if (_itemTemplate is null || _layout?.content is not { } content) return null;
        var view = Instantiate(_itemTemplate, content);
        if (view.GetComponent<RecyclerItem>() is not { } item)
        {
            Log.Error($"The item template of {name} has no RecyclerItem.", this);
            DestroyImmediate(view);
            return null;
        }
        item.index = position;
        return item;
    }

    /// <summary>Lets a view go: the model's, when it takes it; else destroyed or deactivated.</summary>
    public void RemoveItem(RecyclerItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_model is not null && _model.OnRemoveItem(item)) return;
        if (_destroyRemovedItems) DestroyImmediate(item.sceneObject);
        else item.sceneObject.SetActive(false);
    }

    /// <summary>Shows the model's selected position, when it is one of the entries; runs once per wait.</summary>
    public void ScrollToSelectedPosition()
    {
        if (_layout is not { } list) return;
        list.onLayout -= _scrollToSelected;
        if (_model is null) return;
        int selected = _model.selectedPosition;
        if (selected >= 0 && selected < GetCount()) list.ScrollToPosition(selected, smooth: false);
    }

    /// <summary>Scrolls smoothly until <paramref name="index"/> is in the middle of the view.</summary>
    public void ScrollToItem(int index) => _layout?.ScrollToPosition(index, smooth: true);
}
