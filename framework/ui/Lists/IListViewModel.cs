namespace Kestrune.UI;

/// <summary>
/// The data behind a recycled list: how many entries there are, how to fill a view for one position and which
/// position to show first. A screen component implements it next to the list's adapter.
/// </summary>
public interface IListViewModel
{
    /// <summary>The position to scroll to when the list is enabled; negative for none.</summary>
    int selectedPosition { get; }

    /// <summary>A new item view was made: wire its buttons once.</summary>
    void OnCreateItem(RecyclerItem item);

    /// <summary>Fills the view for <see cref="RecyclerItem.index"/> and sets its <see cref="RecyclerItem.id"/> to the entry's identity.</summary>
    void OnUpdateItem(RecyclerItem item);

    /// <summary>A view is no longer needed; true when the model disposed of it itself.</summary>
    bool OnRemoveItem(RecyclerItem item);

    int GetDataCount();

    /// <summary>Receives the callback the model calls whenever its data changed.</summary>
    void OnProvideUpdateHandle(Action handle);
}
