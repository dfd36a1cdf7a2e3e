using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.UI;

/// <summary>
/// Answers piece requests for its own currency types with a piece from the spawner beside it, aimed at its collect
/// target and showing the type's icon. One stands beside each collect target.
/// </summary>
public sealed class CurrencyAnimationSpawnerListener : AbstractSpawnerListener<CurrencyCollectAnimation, currency>
{
    [Serialized] CurrencyCollectTarget? _animationTarget = null;
    [Serialized] bool _specialShowcase = false;
    [Serialized] CurrencyType[] _currencyTypes = [];

    readonly HashSet<CurrencyType> _cache = new(ReferenceEqualityComparer.Instance);

    public CurrencyCollectTarget? animationTarget => _animationTarget;

    public IReadOnlyList<CurrencyType> currencyTypes => _currencyTypes ?? [];

    /// <summary>Whether this listener answers for the type.</summary>
    public bool Takes(CurrencyType? type) => type is not null && _cache.Contains(type);

    protected override void OnCreate()
    {
        base.OnCreate();
        _cache.Clear();
        foreach (var type in _currencyTypes ?? [])
            if (type.IsAlive()) _cache.Add(type);
    }

    protected override void OnEventTriggered(Callback<CurrencyCollectAnimation> callback, currency amount)
    {
        if (!Takes(amount.type)) return;
        base.OnEventTriggered(callback, amount);
    }

    protected override void OnSpawn(CurrencyCollectAnimation instance, currency amount)
    {
        instance.SpecialShowcase = _specialShowcase;
        instance.Target = _animationTarget;
        if (instance.CurrencyIcon is { } icon) icon.sprite = amount.type?.icon;
        base.OnSpawn(instance, amount);
    }
}
