using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>A pile on the map that grows with the bank's balance of one resource, while enabled.</summary>
public class ResourcePileRepresentation : Component
{
    [Serialized] Bank? _bank = null;
    [Serialized] ResourceConfig? _resourceConfig = null;
    [Serialized] ResourcePileSpawnEvent? _pileSpawner = null;
    [Serialized] ResourcePile? _outputPile = null;

    // The bank keeps this very delegate, so it can be taken off again.
    Callback<currency>? _onChanged;
    Bank? _registeredWith;

    protected override void OnEnable()
    {
        if (!_bank.IsAlive() || !_resourceConfig.IsAlive())
        {
            Log.Warning($"{name}: resource pile needs a bank and a resource; it shows nothing", this);
            return;
        }
        _onChanged ??= ChangeCounter;
        _bank.RegisterForChanges(_onChanged, [_resourceConfig]);
        _registeredWith = _bank;
        ChangeCounter(_bank.Get(_resourceConfig));
    }

    protected override void OnDisable()
    {
        if (_registeredWith is not null && _onChanged is not null) _registeredWith.UnregisterFromChanges(_onChanged);
        _registeredWith = null;
    }

    /// <summary>Sets the pile to the balance.</summary>
    public void ChangeCounter(currency value)
    {
        if (_outputPile.IsAlive()) _outputPile.ChangeCounter(value, _pileSpawner, 1);
    }
}
