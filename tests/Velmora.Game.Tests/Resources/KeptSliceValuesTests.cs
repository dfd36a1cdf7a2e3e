using System.Text;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Velmora.Core;

namespace Velmora.Game.Tests.Resources;

/// <summary>
/// A producer keeps its capacity and power between slices while nothing that could change them was written; one
/// over the same config read on every slice must produce on the same slices with the same storage, whatever
/// changes during the run.
/// </summary>
public sealed class KeptSliceValuesTests : IDisposable
{
    const int Slices = 90;
    const int ChangeSlice = 9;
    const int MoveSlice = 40;

    readonly GameWorld _game = new();
    readonly ProductionConfig _designed;
    readonly ResourceDepot _depot;

    /// <summary>
    /// A lumber camp of two tiers of five levels making wood from nothing: storage 6 + 2 per level, 2 + 1 cycles a
    /// second per level, one unit a cycle. Slices are 0.1 s.
    /// </summary>
    public KeptSliceValuesTests()
    {
        _game.LoadAssets(
            [EconomyContent.Resource("Wood"), EconomyContent.Resource("Coal"), EconomyContent.Resource("Plank"), EconomyContent.Resource("Coins"),
            .. EconomyContent.BankOfWoodCoalPlankCoins(allChannels: false),
            ("Camp.json", """
                { "$type": "Velmora.Core.BuildingConfig", "$name": "Camp", "_maxTier": 2, "_maxLevel": 10,
                  "productionConfig": { "$asset": "CampProduction" } }
                """),
            ("CampProduction.json", """
                { "$type": "Velmora.Core.ProductionConfig", "$name": "CampProduction",
                  "building": { "$asset": "Camp" }, "resource": { "$asset": "Wood" },
                  "_power": { "_baseValue": 2, "_scaleStep": 1, "_scalingType": "Linear" },
                  "_outputRate": { "_baseValue": 1, "_scaleStep": 1 },
                  "_storage": { "_baseValue": 6, "_scaleStep": 2, "_scalingType": "Linear" } }
                """)]);
        EconomyContent.StartFreshEngine();
        _designed = _game.Get<ProductionConfig>("CampProduction");
        _depot = new ResourceDepot(_game.Get<Bank>("Bank"));
    }

    public void Dispose()
    {
        Engine.timeScale = 1f;
        _game.Dispose();
    }

    /// <summary>What happens to a producer's config during the run: once at <see cref="ChangeSlice"/>, and (for a modifier) its value moved, with no write at all, at <see cref="MoveSlice"/>.</summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "level", "tier", "storage written as content", "tier multiplier written as content",
        "power read from remote values", "moving storage modifier", "moving power modifier", "moving tier multiplier modifier",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptValuesProduceOnTheSameSlicesAsValuesReadOnEverySlice(string change)
    {
        var kept = new Run(_designed.CreateRuntimeCopy(), everySlice: false, _depot);
        var read = new Run(_designed.CreateRuntimeCopy(), everySlice: true, _depot);
        Engine.instance.DispatchUpdate(0f);
        kept.producer.BeginProduction();
        read.producer.BeginProduction();

        for (int slice = 0; slice < Slices; slice++)
        {
            if (slice == ChangeSlice)
            {
                kept.Change(change);
                read.Change(change);
            }
            if (slice == MoveSlice)
            {
                kept.MoveModifier();
                read.MoveModifier();
            }
            // Carriers take some now and then, so a full storage fills again.
            if (slice % 25 == 24)
            {
                kept.Take(3);
                read.Take(3);
            }
            Engine.instance.DispatchUpdate(0.1f);
            kept.Record(slice);
            read.Record(slice);
        }

        Assert.Equal(read.trace, kept.trace);
        // The change mattered within the run.
        Assert.Equal(change == "nothing", Unchanged().SequenceEqual(kept.trace));
    }

    // The run with nothing changed, to show the change mattered within the run.
    List<string> Unchanged()
    {
        EconomyContent.StartFreshEngine();
        var run = new Run(_designed.CreateRuntimeCopy(), everySlice: true, _depot);
        Engine.instance.DispatchUpdate(0f);
        run.producer.BeginProduction();
        for (int slice = 0; slice < Slices; slice++)
        {
            if (slice % 25 == 24) run.Take(3);
            Engine.instance.DispatchUpdate(0.1f);
            run.Record(slice);
        }
        return run.trace;
    }

    /// <summary>One producer over its own copy of the config, and what it did slice by slice.</summary>
    sealed class Run
    {
        readonly ProductionConfig _config;
        readonly MovingModifier _modifier = new() { amount = 3 };

        public Run(ProductionConfig config, bool everySlice, IResourceProvider costProvider)
        {
            _config = config;
            producer = new ResourceProducer(everySlice ? new ReadOnEverySlice(config) : config, costProvider);
        }

        public ResourceProducer producer { get; }

        public List<string> trace { get; } = [];

        public void Record(int slice) =>
            trace.Add($"{slice}: {(double)producer.storedAmount} stored, progress {BitConverter.SingleToInt32Bits(producer.outputProgress):x8}, full {producer.hasStorageFull}");

        public void Take(int units) => producer.Provide(new currency(units, producer.primaryType));

        public void Change(string change)
        {
            var building = _config.building!;
            switch (change)
            {
                case "nothing": break;
                case "level": building.SetLevel(3); break;
                case "tier":
                    building.SetLevel(5);
                    building.IncreaseTier();
                    break;
                case "storage written as content": ConfigWrites.Write(ConfigWrites.Read<ScalableInteger>(_config, "_storage"), "_baseValue", 2L); break;
                case "tier multiplier written as content":
                    building.SetLevel(5);
                    building.IncreaseTier();
                    ConfigWrites.Write(ConfigWrites.Read<ModifiableInteger>(building, "_perTierMultiplier"), "_baseValue", 3L);
                    break;
                case "power read from remote values":
                    SaveJson.Populate(_config, Encoding.UTF8.GetBytes("""{ "_power": { "_baseValue": 7 } }"""), new SaveJsonSettings { hooks = null, allowMetadata = false });
                    break;
                case "moving storage modifier": ConfigWrites.Read<ScalableInteger>(_config, "_storage").AddModifier(_modifier); break;
                case "moving power modifier": ConfigWrites.Read<ScalableDouble>(_config, "_power").AddModifier(_modifier); break;
                case "moving tier multiplier modifier":
                    building.SetLevel(5);
                    building.IncreaseTier();
                    ConfigWrites.Write(ConfigWrites.Read<ModifiableInteger>(building, "_perTierMultiplier"), "_modifiers", new Modifier[] { _modifier });
                    break;
                default: throw new ArgumentException(change, nameof(change));
            }
        }

        // A modifier's value moves on its own: nothing is written, no version advances.
        public void MoveModifier() => _modifier.amount = 0.5;
    }

    /// <summary>The config's own values, which never claim to hold between slices: the producer reads them on every slice.</summary>
    sealed class ReadOnEverySlice(ProductionConfig config) : ResourceProducer.IParams
    {
        public currency outputRate => config.outputRate;
        public CurrencyType? outputType => config.outputType;
        public long storageCapacity => config.storageCapacity;
        public double power => config.power;
        public currency operatingCost => config.operatingCost;
        public int ingredientCount => config.ingredientCount;
        public currency GetIngredient(int index) => config.GetIngredient(index);
    }
}
