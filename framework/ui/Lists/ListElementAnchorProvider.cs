using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Hands the tutorial the view of one list position: it scrolls the position into view, waits for the redraw to
/// bind it and answers with the bound view's transform. A position outside the data is logged and never answered.
/// </summary>
public class ListElementAnchorProvider : ComponentInvoker, IListAnchorProvider
{
    [Serialized] RecyclerAdapter? _adapter;

    public RecyclerAdapter? adapter
    {
        get => _adapter;
        set => _adapter = value;
    }

    public void ProvideAnchor(int index, Action<Transform> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_adapter?.layout is not { } layout)
        {
            Log.Error($"{name} has no list to point into.", this);
            return;
        }
        int count = _adapter.GetCount();
        if (index < 0 || index >= count)
        {
            Log.Error($"{name} can't point at list position {index}: the list has {count} entries.", this);
            return;
        }
        layout.ScrollToPosition(index, smooth: false);
        // The view is only trusted once a redraw has bound it to the position.
        RunWhen(() => callback(layout.GetItemAt(index)!.transform), () => IsBound(layout, index), 0f);
    }

    static bool IsBound(RecyclerLayout layout, int index) =>
        !layout.layoutDirty && !layout.childrenDirty && layout.GetItemAt(index) is { index: var shown } item
        && shown == index && item.sceneObject.activeInHierarchy;
}
