using System.Text.Json.Serialization;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.RemoteConfig;

/// <summary>The configs and components the remote-values tests lay values over.</summary>
public static class RemoteConfigFixtures
{
    public enum Difficulty { Easy, Normal, Hard }

    [Serializable]
    public sealed class Yield
    {
        public int amount = 5;
        public int bonus = 1;
    }

    /// <summary>A marked config with one member of each shape the remote values may touch.</summary>
    [Kestrune.Common.RemoteConfig]
    public class Farm : ConfigBase
    {
        public int cost = 10;
        [Serialized] float _speed = 1.5f;
        public List<int> levels = [1, 2, 3];
        public int[] tiers = [1];
        public Difficulty difficulty;
        public string title = "Farm";
        public Yield yield = new();
        [JsonConverter(typeof(IdentifiableConverter))] public Seed? seed;
        [JsonConverter(typeof(IdentifiableConverter))] public List<Seed> seeds = [];
        public int costSeenByInitialize;

        protected override void OnInitialize() => costSeenByInitialize = cost;

        public string Describe() =>
            $"{cost}|{_speed}|{string.Join(",", levels)}|{string.Join(",", tiers)}|{difficulty}|{title}|{yield.amount},{yield.bonus}";
    }

    /// <summary>
    /// Shaped like a production config: scalable rates bounded above 0 (designer modifiers on the storage), a levelled capacity with
    /// a price per level, a list of objects one of which is reached twice, and a config it points at that points back.
    /// </summary>
    [Kestrune.Common.RemoteConfig]
    public sealed class Mill : ConfigBase
    {
        public Granary? granary;
        [Serialized, Positive] ScalableDouble _power = new();
        [Serialized, Positive] ScalableInteger _storage = new();
        public UpgradeableInteger capacity = new();
        public List<Yield> yields = [new(), new()];
        public Yield? first;

        public ScalableDouble power => _power;

        public ScalableInteger storage => _storage;

        protected override void OnInitialize() => first = yields[0];
    }

    /// <summary>The mill's building: a second config that refers back to it.</summary>
    public sealed class Granary : ConfigBase
    {
        public Mill? mill;
        [Positive] public int size = 4;
    }

    /// <summary>What a farm's references point at.</summary>
    public sealed class Seed : IdentifiableObject { }

    /// <summary>Inherits the mark from its base.</summary>
    public sealed class BigFarm : Farm { }

    /// <summary>Not marked: remote values never reach it.</summary>
    public sealed class Shed : ConfigBase
    {
        public int cost = 10;
    }

    /// <summary>Stands in for the one-time ad offer manager: two factors under fixed keys.</summary>
    [RequireComponent(typeof(RemoteConfigResolver))]
    public sealed class AdOffers : Component
    {
        [Serialized, Kestrune.Common.RemoteConfig(key = "AdOfferGenerosity.Coins")] int _coins = 2;
        [Serialized, Kestrune.Common.RemoteConfig(key = "AdOfferGenerosity.Resource")] int _resource = 3;

        public int coins => _coins;

        public int resource => _resource;
    }

    /// <summary>A marked component whose members take derived keys ("Tuning.ratio").</summary>
    [Kestrune.Common.RemoteConfig, RequireComponent(typeof(RemoteConfigResolver))]
    public sealed class Tuning : Component
    {
        public int level = 1;
        [Kestrune.Common.RemoteConfig] public double ratio = 1;
        [Kestrune.Common.RemoteConfig] public long big;
        [Kestrune.Common.RemoteConfig] public bool on;
        [Kestrune.Common.RemoteConfig] public string label = "x";
        [Kestrune.Common.RemoteConfig] public float rate = 2;
        [Kestrune.Common.RemoteConfig] float _hidden = 4;
        [Kestrune.Common.RemoteConfig, Positive] public int workers = 1;

        public float hidden => _hidden;
    }

    [Kestrune.Common.RemoteConfig(key = "Market")]
    public sealed class Stall : Component { }

    public sealed class Kiosk : Component, Identifiable
    {
        public string identifier => "k1";
    }

    /// <summary>Counts completions through a designer binding, as a scene reaction would.</summary>
    public sealed class Completions : Component
    {
        public int count;

        public void Complete() => count++;
    }
}
