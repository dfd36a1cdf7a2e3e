using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Kestrune.UI;

/// <summary>
/// Serves a list model with a fixed set of item views placed in the scene: element i always shows position i. A
/// count that disagrees with the elements is logged, and every element is still filled.
/// </summary>
public class StaticListAdapter : Component
{
    // Kept for the designer: the elements are placed by the scene, not scrolled to.
    [Serialized] ScrollRect? _scrollRect;
    [Serialized] List<RecyclerItem> _elements = [];

    IListViewModel? _model;

    /// <summary>Raised after the model's data changed and the elements were filled again.</summary>
    public event Action? onDataSetChanged;

    public ScrollRect? scrollRect
    {
        get => _scrollRect;
        set => _scrollRect = value;
    }

    public List<RecyclerItem> elements => _elements;

    protected override void Awake()
    {
        _model = GetComponent<IListViewModel>();
        if (_model is null)
        {
            Log.Error("No data model found", this);
            return;
        }
        _model.OnProvideUpdateHandle(OnDataSetChanged);
        foreach (var element in _elements)
            if (element.IsAlive()) _model.OnCreateItem(element);
        int count = _model.GetDataCount();
        if (count != _elements.Count) Log.Error($"Data count ({count}) and ui element count ({_elements.Count}) don't match!", this);
    }

    protected override void OnEnable() => Populate();

    public void OnDataSetChanged()
    {
        Populate();
        onDataSetChanged?.Invoke();
    }

    public void Populate()
    {
        if (_model is null) return;
        for (int i = 0; i < _elements.Count; i++)
        {
            if (!_elements[i].IsAlive()) continue;
            _elements[i].index = i;
            _model.OnUpdateItem(_elements[i]);
        }
    }

    /// <summary>Nothing: the elements stay where the scene put them.</summary>
    public void ScrollToItem(int index) { }

    /// <summary>Nothing: the elements stay where the scene put them.</summary>
    public void ScrollToSelectedPosition() { }
}
