/*
 * Keeps a list of items made at run time and announces each one that AddItem makes through
 * onElementAdded. RestoreState instead rebuilds the list from the store's keys without raising
 * that event. Persist and Restore store nothing and count their calls, and ReportChange raises the
 * collection's own change event, apart from the events of its items.
 */
using System.Collections;
using Kestrune.Common.Persistence;
using Platform.Assets;

namespace Kestrune.Framework.Tests.Persistence;

/// <summary>
/// A collection that grows at run time, rebuilds itself from the store and keeps a little state of its own (how
/// often it was persisted), like the quest controller.
/// </summary>
public sealed class ProbeCollection : DataAsset, IPersistingEnumerable<ProbeItem, ProbeStore>, IPersistable<ProbeStore>
{
    readonly List<ProbeItem> _items = [];

    public int collectionPersists { get; private set; }
    public int collectionRestores { get; private set; }
    public int addedSubscriberCount => onElementAdded?.GetInvocationList().Length ?? 0;
    public int changedSubscriberCount => onStateChanged?.GetInvocationList().Length ?? 0;
    public IReadOnlyList<ProbeItem> items => _items;

    public event Action<ProbeItem>? onElementAdded;
    public event IPersistable<ProbeStore>.OnChangedCallback? onStateChanged;

    public ProbeItem AddItem(string key)
    {
        var item = new ProbeItem(key);
        _items.Add(item);
        // Raised once the item is in the list, so a handler that enumerates the collection already
        // finds it.
        onElementAdded?.Invoke(item);
        return item;
    }

    public void RestoreState(ProbeStore state)
    {
        // Clearing first makes a repeated restore replace the items instead of adding duplicates.
        _items.Clear();
        foreach (var key in state.keys)
        {
            var item = new ProbeItem(key);
            item.Restore(state.GetState(key));
            _items.Add(item);
        }
    }

    public void Persist(ProbeStore state) => collectionPersists++;

    public void Restore(ProbeStore state) => collectionRestores++;

    public void ReportChange() => onStateChanged?.Invoke(this);

    public IEnumerator<ProbeItem> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
