using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Lists;

/// <summary>
/// A list model over a list of entry ids: each view shows its entry's id, and every call is counted. Views it is
/// asked to remove are taken (and deactivated) only when <see cref="takesRemoved"/> is set.
/// </summary>
internal sealed class ListModel : Component, IListViewModel
{
    public List<int> entries { get; } = [];

    public int selected { get; set; } = -1;

    public bool takesRemoved { get; set; }

    public int created { get; private set; }

    public List<int> removed { get; } = [];

    public Action? update { get; private set; }

    public int selectedPosition => selected;

    public void Fill(int count, int firstId = 1000)
    {
        entries.Clear();
        for (int i = 0; i < count; i++) entries.Add(firstId + i);
    }

    public void OnCreateItem(RecyclerItem item) => created++;

    public void OnUpdateItem(RecyclerItem item) => item.id = item.index < entries.Count ? entries[item.index] : -1;

    public bool OnRemoveItem(RecyclerItem item)
    {
        removed.Add(item.index);
        if (takesRemoved) item.sceneObject.SetActive(false);
        return takesRemoved;
    }

    public int GetDataCount() => entries.Count;

    public void OnProvideUpdateHandle(Action handle) => update = handle;
}
