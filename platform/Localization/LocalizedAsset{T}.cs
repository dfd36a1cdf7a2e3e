using Platform.Assets;
using Platform.Core;

namespace Platform.Localization;

/// <summary>
/// A reference to an asset entry of a table: the entry names an asset, which may differ per locale. Handlers of
/// <see cref="AssetChanged"/> get the asset at once, then again whenever the locale changes.
/// </summary>
[Serializable]
public class LocalizedAsset<T> where T : DataAsset
{
    public string table = "";
    public string entry = "";

    [NonSerialized] List<Action<T?>>? _handlers;
    [NonSerialized] LocalizationService? _listeningTo;

    public bool isEmpty => string.IsNullOrEmpty(table) || string.IsNullOrEmpty(entry);

    /// <summary>The asset the entry names in the current locale, or null.</summary>
    public T? LoadAsset()
    {
        if (isEmpty || GameLoop.current is not { } loop) return null;
        var assetName = loop.localization.GetAssetName(table, entry);
        return assetName is null ? null : loop.assets.Find(typeof(T), assetName) as T;
    }

    public event Action<T?> AssetChanged
    {
        add
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_handlers is null)
            {
                _handlers = [];
                _listeningTo = GameLoop.current?.localization;
                if (_listeningTo is not null) _listeningTo.localeChanged += Refresh;
            }
            _handlers.Add(value);
            value(LoadAsset());
        }
        remove
        {
            if (_handlers is null || !_handlers.Remove(value) || _handlers.Count > 0) return;
            if (_listeningTo is not null) _listeningTo.localeChanged -= Refresh;
            _listeningTo = null;
            _handlers = null;
        }
    }

    void Refresh()
    {
        if (_handlers is null) return;
        var asset = LoadAsset();
        foreach (var handler in _handlers.ToArray())
        {
            try { handler(asset); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
