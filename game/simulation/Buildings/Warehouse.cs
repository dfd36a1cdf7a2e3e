using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Puts the bank on its tile as a depot: workers deliver into the bank here and take ingredients from it. A
/// read-only warehouse takes no deliveries but still hands out stock.
/// </summary>
public class Warehouse : ResourceBuilding
{
    /// <summary>Takes no deliveries; still hands out what the bank holds.</summary>
    [Serialized] bool _readOnly = false;

    /// <summary>The icon shown for this warehouse.</summary>
    [Serialized] Sprite? _sprite = null;

    /// <summary>Raised with the amount a worker delivered.</summary>
    [Serialized] CurrencyEvent? _onResourceSink = null;

    /// <summary>Raised with the (negative) amount a worker took.</summary>
    [Serialized] CurrencyEvent? _onResourceProvide = null;

    [Serialized] SceneEvent<currency> _onResourceSinkScene = new();
    [Serialized] SceneEvent<currency> _onResourceProvideScene = new();

    ResourceDepot? _depot;

    /// <summary>The depot; none before the warehouse is initialized.</summary>
    public ResourceDepot? depot => _depot;

    public bool isReadOnly => _readOnly;

    public SceneEvent<currency> OnResourceSink => _onResourceSinkScene;

    public SceneEvent<currency> OnResourceProvide => _onResourceProvideScene;

    public override object? tileObject => _depot;

    public override bool isActive => _depot is not null;

    public override Sprite? icon => _sprite;

    protected override void Initialize()
    {
        var depot = CreateResourceDepot();
        depot.isReadOnly = _readOnly;
        _depot = depot;
    }

    protected override void OnDepotSink(currency value)
    {
        if (_onResourceSink.IsAlive()) _onResourceSink.Invoke(value);
        _onResourceSinkScene.Invoke(value);
    }

    protected override void OnDepotProvide(currency value)
    {
        if (_onResourceProvide.IsAlive()) _onResourceProvide.Invoke(value);
        _onResourceProvideScene.Invoke(value);
    }
}
