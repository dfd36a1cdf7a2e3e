/*
 * Declares the small asset and component types that the content tests name in their JSON. Their
 * fields cover plain values, nested data, and references to assets, scene objects, components and
 * templates. Some types also note what they saw when enabled or woken, so tests can check that
 * loading had filled their fields by then.
 */
using Platform.Assets;
using Platform.Core;
using Platform.Tests.Serialization;

namespace Platform.Tests.Assets;

public class Resource : DataAsset
{
    public int value;
    public List<Stats> tiers = [];
    public Resource? self;
    public Resource? other;

    /// <summary>
    /// Left out of serialization, so it counts only this object's own enables.
    /// </summary>
    [NonSerialized] public int enableCount;

    protected override void OnEnable() => enableCount++;
}

public sealed class RareResource : Resource { }

public sealed class Quest : DataAsset { }

public sealed class Building : DataAsset
{
    public int cost;
    public Resource? produces;
    public Building? upgrade;

    /// <summary>What the building saw of its resource when enabled: proves fields are filled before any enable.</summary>
    [NonSerialized] public string seenOnEnable = "";

    protected override void OnEnable()
    {
        seenOnEnable = produces is null ? "nothing" : $"{produces.name}={produces.value}";
        if (cost < 0) Log.Error($"cost {cost} is negative", this);
    }
}

public sealed class Turret : Platform.Scenes.Component
{
    public Platform.Scenes.SceneObject? muzzle;
    public Marker? barrel;
    public Palette? palette;
    public Stats stats = new();
    public Platform.Events.SceneEvent onFire = new();
    public Platform.Scenes.SceneObject? spawn;

    [NonSerialized] public string awakeSaw = "";

    /// <summary>
    /// Stays empty on an object that never wakes, which differs from "nothing", written when it
    /// woke without a muzzle.
    /// </summary>
    protected override void Awake() => awakeSaw = muzzle?.name ?? "nothing";
}

public sealed class Spawner : Platform.Scenes.Component
{
    public Turret? prefab;
}
