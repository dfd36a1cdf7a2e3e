using System.Globalization;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Velmora.Dev;

/// <summary>
/// Fills a list with numbered rows from a row template when the object first wakes: a long list for the gallery's
/// scroll view. Each row's label shows a coin and an amount.
/// </summary>
public class GalleryRows : Component
{
    // Filled by the content reader; the initializer only tells the compiler so.
    [Serialized] SceneObject? _row = null;
    [Serialized, Range(0, 1000)] int _count = 50;

    protected override void Awake()
    {
        if (_row is null)
        {
            Log.Error($"{name} has no row template to fill the list with.", this);
            return;
        }
        for (int i = 1; i <= _count; i++)
        {
            var row = Instantiate(_row, transform);
            row.name = string.Format(CultureInfo.InvariantCulture, "Row {0}", i);
            var amount = TextStyle.Style(string.Format(CultureInfo.InvariantCulture, "{0} coins", i * 15), TextStyle.Secondary);
            row.GetComponentInChildren<TextLabel>()?.SetText(string.Format(CultureInfo.InvariantCulture, "<sprite name=Coin> Row {0}   {1}", i, amount));
        }
    }
}
