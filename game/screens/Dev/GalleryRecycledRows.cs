using System.Globalization;
using Kestrune.UI;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Velmora.Dev;

/// <summary>
/// The model of the gallery's recycled list: numbered rows, far more than could ever have a view each. Each view's
/// label shows its row's number and amount, and its id is the row number.
/// </summary>
public class GalleryRecycledRows : Component, IListViewModel
{
    [Serialized, Range(0, 1_000_000)] int _count = 10_000;

    public int selectedPosition => -1;

    public void OnCreateItem(RecyclerItem item) { }

    public void OnUpdateItem(RecyclerItem item)
    {
        int row = item.index + 1;
        item.id = row;
        item.GetComponentInChildren<TextLabel>()?.SetText(string.Format(CultureInfo.InvariantCulture,
            "<sprite name=Coin> Row {0}   {1}", row, TextStyle.Style(string.Format(CultureInfo.InvariantCulture, "{0} coins", row * 15), TextStyle.Secondary)));
    }

    public bool OnRemoveItem(RecyclerItem item) => false;

    public int GetDataCount() => _count;

    public void OnProvideUpdateHandle(Action handle) { }
}
