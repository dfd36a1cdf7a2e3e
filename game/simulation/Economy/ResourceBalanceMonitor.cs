using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// A building's share of a city-wide shortage of what it makes: the resource's negative global balance, less the
/// part the other producers' supply accounts for. Written to the tile's producer as its supply deficit and shown as
/// a marker of one to three rows.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class ResourceBalanceMonitor : Component
{
    const string RowSprite = "<sprite name=balance_negative><br>";
    const int MaxRows = 3;
    // Each row stands for this many units per minute short.
    const int UnitsPerRow = 33;

    [Serialized] TextLabel? _text = null;
    [Serialized] SceneEvent<bool> _onDeficitDetected = new();
    [Serialized] currency _supplyDeficit;

    TileData? _tile;
    GlobalBalanceMonitor? _watched;
    // The marker's text is rebuilt only when its icon or row count changes.
    string? _shownIcon;
    int _shownRows;

    [Resolve] public GlobalBalanceMonitor? gbm { get; set; }

    public currency supplyDeficit => _supplyDeficit;

    public SceneEvent<bool> onDeficitDetected => _onDeficitDetected ??= new();

    /// <summary>The tile's object as a producer; none when the tile holds something else.</summary>
    public ResourceProducer? producer => _tile?.tileObject as ResourceProducer;

    public TextLabel? text
    {
        get => _text;
        set => _text = value;
    }

    protected override void Awake() => onDeficitDetected.Invoke(false);

    protected override void Start()
    {
        _tile = GetComponent<TileView>()?.tileData;
        if (!gbm.IsAlive())
        {
            Log.Warning($"{name}: no global balance monitor; the supply deficit stays unmarked", this);
            return;
        }
        _watched = gbm;
        _watched.AddDeficitWatcher(this);
    }

    protected override void OnDestroy()
    {
        if (_watched.IsAlive()) _watched.RemoveDeficitWatcher(this);
        _watched = null;
    }

    /// <summary>Recomputes the deficit when the producer's resource counts as the changed one.</summary>
    public void OnResourceBalanceChanged(currency balance)
    {
        if (producer?.primaryType is not { } made || balance.type is not { } changed || !made.IsAssignableTo(changed)) return;
        CalculateSupplyDeficit(changed);
    }

    void CalculateSupplyDeficit(CurrencyType type)
    {
        if (_tile is not { } tile || !_watched.IsAlive()) return;
        var own = _watched.GetSupply(type, tile.id);
        var deficit = new currency(0, own.type);
        var balance = _watched.GetBalance(own.type);
        var total = _watched.GetSupply(own.type);
        if (balance < 0)
        {
            double share = own == total ? 1d : 1d - (double)own / (double)total;
            deficit = new currency((double)balance * share, own.type);
            if (deficit == 0) deficit = new currency(-1, own.type);
        }
        _supplyDeficit = deficit;
        onDeficitDetected.Invoke(deficit < 0);
        if (producer is { } tileProducer) tileProducer.supplyDeficit = deficit;
        ShowMarker(deficit);
    }

    void ShowMarker(currency deficit)
    {
        if (!_text.IsAlive()) return;
        if (!(deficit < 0))
        {
            if (_shownIcon is null) return;
            _shownIcon = null;
            _text.SetText("");
            return;
        }
        string icon = deficit.type?.iconName ?? "";
        int rows = Rows(deficit);
        if (icon == _shownIcon && rows == _shownRows) return;
        _shownIcon = icon;
        _shownRows = rows;
        var marker = new System.Text.StringBuilder("<sprite name=").Append(icon).Append('>').Append("<indent=1.5em>");
        for (int i = 0; i < rows; i++) marker.Append(RowSprite);
        _text.SetText(marker.ToString());
    }

    /// <summary>One row per 33 units short, truncated, plus one; at most three.</summary>
    public static int Rows(currency deficit) => (int)Math.Min(Math.Abs(Math.Truncate((double)deficit / UnitsPerRow)) + 1, MaxRows);
}
