using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>Shows an amount as one of a few stacked models: the bigger the amount, the bigger the pile.</summary>
public class ResourcePile : Component
{
    [Serialized] Transform? _parent = null;
    [Serialized] int _variantsCount = 5;
    [Serialized] int _variantSize = 1;

    double _counter;
    SceneObject? _currentObject;
    // Made once: a method group passed as a callback would allocate a delegate on every model change.
    Callback<SceneObject>? _adopt;
    // The channels this pile is counted on, each once, until it is destroyed.
    List<ResourcePileSpawnEvent>? _reservedOn;

    public double counter => _counter;

    public int variantsCount
    {
        get => _variantsCount;
        set => _variantsCount = value;
    }

    public int variantSize => _variantSize;

    /// <summary>The shown model; none while the pile is empty or waiting for its model.</summary>
    public SceneObject? currentObject => _currentObject.IsAlive() ? _currentObject : null;

    /// <summary>0 shows nothing; 1 to <see cref="variantsCount"/> pick a model.</summary>
    public int currentVariant
    {
        get
        {
            // Single precision on purpose: pile sizes are for the eye, and the models were picked that way.
            float variant = Math.Min((float)_counter / _variantSize, _variantsCount);
            return float.IsNaN(variant) ? 0 : Math.Max(0, (int)variant);
        }
    }

    /// <summary>
    /// Counts this pile among those that may show <paramref name="spawner"/>'s models, once, so its pools hold a
    /// model for it before it asks. Owners call it when they are placed; a pile also counts itself on the first
    /// change that names a channel it was not counted on.
    /// </summary>
    public void Reserve(ResourcePileSpawnEvent? spawner)
    {
        if (spawner is null || IsReservedOn(spawner)) return;
        (_reservedOn ??= []).Add(spawner);
        spawner.Reserve();
    }

    bool IsReservedOn(ResourcePileSpawnEvent spawner)
    {
        if (_reservedOn is not { } channels) return false;
        foreach (var channel in channels)
            if (ReferenceEquals(channel, spawner)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        if (_reservedOn is not { } channels) return;
        _reservedOn = null;
        foreach (var channel in channels) channel.Release();
    }

    public void ChangeCounter(double counter, ResourcePileSpawnEvent? spawner, int variantSize)
    {
        if (spawner is not null) Reserve(spawner);
        _variantSize = variantSize;
        int before = currentVariant;
        _counter = counter;
        int after = currentVariant;
        if (after == 0)
        {
            RemoveCurrent();
            return;
        }
        if (after == before) return;
        RemoveCurrent();
        if (spawner is null)
        {
            Log.Warning($"{name}: no pile spawner for variant {after}", this);
            return;
        }
        spawner.Invoke(_adopt ??= Adopt, after - 1);
    }

    public void ChangeCounterDelta(double delta, ResourcePileSpawnEvent? spawner, int variantSize) =>
        ChangeCounter(Math.Max(_counter + delta, 0), spawner, variantSize);

    public void ClearCounter()
    {
        _counter = 0;
        RemoveCurrent();
    }

    void RemoveCurrent()
    {
        if (_currentObject.IsAlive())
        {
            _currentObject!.layer = 0;
            _currentObject.SetActive(false);
            // Back under its pool's container, its local pose kept for the next pile: a model left here would make
            // this pile's child lists grow with every model it once showed that no other pile has taken since.
            if (_currentObject.GetComponent<Disposer>() is { parent: { } container })
                _currentObject.transform.SetParent(container, worldPositionStays: false);
        }
        _currentObject = null;
    }

    void Adopt(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        // A model handed over after the pile was emptied again is not shown.
        if (currentVariant == 0 || !this.IsAlive())
        {
            model.SetActive(false);
            return;
        }
        model.transform.SetParent(_parent ?? transform, worldPositionStays: false);
        model.layer = sceneObject.layer;
        _currentObject = model;
    }
}
