/*
 * Compares ValueVersion.current before and after one operation on a loaded sawmill and its
 * production config. The write test picks its operation by name from Writes, and the read test
 * evaluates the getters and expects the number to stand still. Storage() gives both tests' class a
 * way to the scalable attribute behind storageCapacity, so writes can go in through serialization,
 * reflection or remote config as well as through the building.
 */
using System.Reflection;
using System.Text;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Config;

/// <summary>
/// Producers and carriers keep values worked out from their configs until the value version advances: every way a
/// config's level, tier, modifiers or designer numbers are written must advance it, and reading them must not.
/// </summary>
public sealed class ValueVersionTests : IDisposable
{
    readonly GameWorld _game = new();
    readonly ProductionConfig _config;

    /// <summary>A sawmill of two tiers of five levels; its production config's storage and power scale by level.</summary>
    public ValueVersionTests()
    {
        _game.LoadAssets(
            ("Plank.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Plank" }"""),
            ("Sawmill.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Sawmill", "_maxTier": 2, "_maxLevel": 10,
                  "productionConfig": { "$asset": "SawmillProduction" } }
                """),
            ("SawmillProduction.json", """
                { "$type": "Velmora.Core.ProductionConfig", "$name": "SawmillProduction",
                  "building": { "$asset": "Sawmill" }, "resource": { "$asset": "Plank" },
                  "_power": { "_baseValue": 0.5, "_scaleStep": 1.5 },
                  "_storage": { "_baseValue": 10, "_scaleStep": 2, "_scalingType": "Linear" } }
                """));
        _config = _game.Get<ProductionConfig>("SawmillProduction");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each name selects a case in the switch below and appears in the failure message; a name
    /// without a case ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> Writes => new()
    {
        "level set", "level and tier restored", "tier raised", "modifier added", "serialized field written",
        "text read into the config", "remote value laid over a member",
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EveryWriteThatCanChangeAKeptValueAdvancesTheVersion(string write)
    {
        var building = _config.building!;
        // A tier rises only from level 5. This comes before the version is noted, so the advance
        // made by SetLevel cannot pass for the tier's own.
        if (write == "tier raised") building.SetLevel(5);
        long before = ValueVersion.current;

        switch (write)
        {
            case "level set": building.SetLevel(2); break;
            case "level and tier restored": building.Restore(new WorldWonderState { Level = 2, Tier = 1 }); break;
            // Asserted because a refused tier change would write nothing and leave the test
            // without its subject.
            case "tier raised": Assert.True(building.IncreaseTier()); break;
            case "modifier added": Storage().AddModifier(new PlainBooster()); break;
            // The value is a boxed long, to match the integer attribute's number type.
            case "serialized field written": FieldPlan.For(typeof(ScalableInteger)).Find("_baseValue")!.SetValue(Storage(), 12L); break;
            case "text read into the config":
                SaveJson.Populate(_config, Encoding.UTF8.GetBytes("""{ "_storage": { "_baseValue": 12 } }"""), new SaveJsonSettings { hooks = null, allowMetadata = false });
                break;
            case "remote value laid over a member":
                // The field is looked up on the generic base because reflection on a derived type
                // does not return a base's private fields.
                var field = typeof(ScalableAttribute<long>).GetField("_scaleStep", BindingFlags.Instance | BindingFlags.NonPublic)!;
                RemoteConfigController.OverwriteMember(field, Storage(), 3.0);
                break;
            default: throw new ArgumentException(write, nameof(write));
        }

        // Only a rise is required, not a rise by one, so a write may advance the version more than
        // once.
        Assert.True(ValueVersion.current > before, $"{write} left the version at {before}");
    }

    [Fact]
    public void ReadingTheValuesLeavesTheVersionAlone()
    {
        // Levelling is itself a write, so it has to be done before the version is noted.
        _config.building!.SetLevel(3);
        long before = ValueVersion.current;

        _ = (_config.storageCapacity, _config.power, _config.outputRate, _config.sliceValuesFollowVersion);

        // A read that advanced it would make every producer work its values out again on every slice.
        Assert.Equal(before, ValueVersion.current);
    }

    /// <summary>
    /// Fetches the attribute object by its serialized name, since storageCapacity only gives the
    /// number worked out from it.
    /// </summary>
    ScalableInteger Storage() => (ScalableInteger)FieldPlan.For(typeof(ProductionConfig)).Find("_storage")!.GetValue(_config)!;
}
