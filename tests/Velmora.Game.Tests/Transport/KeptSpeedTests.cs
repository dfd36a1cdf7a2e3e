using System.Text;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Velmora.Core;

namespace Velmora.Game.Tests.Transport;

/// <summary>
/// A walking carrier keeps its speed between slices while nothing that could change it was written; one over the
/// same config read on every slice must start, arrive and drop on the same slices, whatever changes on the way.
/// </summary>
public sealed class KeptSpeedTests : IDisposable
{
    const int Slices = 160;
    const int ChangeSlice = 10;
    const int MoveSlice = 70;

    readonly TransportWorld _world = new();

    public KeptSpeedTests()
    {
        // Enough wood at home for every trip of both carriers.
        _world.home.SetTileObject(new TransportWorld.Building { primaryType = _world.wood, stock = 1000 });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>What happens to a carrier's config once at <see cref="ChangeSlice"/>, and (for a modifier) its value moved, with no write at all, at <see cref="MoveSlice"/>.</summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "level", "speed written as content", "speed read from remote values", "moving speed modifier",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptSpeedWalksOnTheSameSlicesAsSpeedReadOnEverySlice(string change)
    {
        var kept = new Run(_world, everySlice: false);
        var read = new Run(_world, everySlice: true);
        TransportWorld.Settle();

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
            kept.slice = read.slice = slice;
            TransportWorld.Step(1);
        }

        kept.Stop();
        read.Stop();
        Assert.Equal(read.trace, kept.trace);
        // The change mattered within the run.
        Assert.Equal(change == "nothing", new Run(_world, everySlice: true).Unchanged().SequenceEqual(kept.trace));
    }

    /// <summary>One carrier over its own config (speed 1 + 0.5 a level), walking 6 each way, and when its walks went.</summary>
    sealed class Run
    {
        readonly TransportWorld _world;
        readonly ResourceTransporterConfig _config = new();
        readonly MovingModifier _modifier = new() { amount = 3 };
        readonly ResourceTransporter _transporter;

        public Run(TransportWorld world, bool everySlice)
        {
            _world = world;
            ConfigWrites.Write(_config, "_maxLevel", 10);
            ConfigWrites.Write(_config, "_speed", new ScalableDouble(1, 0.5, ScalableDouble.ScalingType.Linear));
            _transporter = new ResourceTransporter(everySlice ? new ReadOnEverySlice(_config) : _config, world.depot, world.home,
                world.warehouse, static (_, _, _) => 6f);
            _transporter.onMoveStart += t => trace.Add($"{slice}: walk to {world.Name(t.currentTarget)}");
            _transporter.onMoveEnd += _ => trace.Add($"{slice}: arrive, {_transporter.remainingTime} left");
            _transporter.onResourceDrop += _ => trace.Add($"{slice}: drop");
        }

        public int slice { get; set; }

        public List<string> trace { get; } = [];

        public void Stop() => _transporter.Destroy();

        public void Change(string change)
        {
            switch (change)
            {
                case "nothing": break;
                case "level": _config.SetLevel(3); break;
                case "speed written as content": ConfigWrites.Write(Speed(), "_baseValue", 2.5); break;
                case "speed read from remote values":
                    SaveJson.Populate(_config, Encoding.UTF8.GetBytes("""{ "_speed": { "_baseValue": 0.75 } }"""), new SaveJsonSettings { hooks = null, allowMetadata = false });
                    break;
                case "moving speed modifier": Speed().AddModifier(_modifier); break;
                default: throw new ArgumentException(change, nameof(change));
            }
        }

        // A modifier's value moves on its own: nothing is written, no version advances.
        public void MoveModifier() => _modifier.amount = 0.25;

        /// <summary>The run with nothing changed, to show the change mattered within the run.</summary>
        public List<string> Unchanged()
        {
            TransportWorld.Settle();
            for (slice = 0; slice < Slices; slice++) TransportWorld.Step(1);
            Stop();
            return trace;
        }

        ScalableDouble Speed() => ConfigWrites.Read<ScalableDouble>(_config, "_speed");
    }

    /// <summary>The config's own values, which never claim to hold between slices: the carrier reads the speed on every slice.</summary>
    sealed class ReadOnEverySlice(ResourceTransporterConfig config) : ResourceTransporter.IParams
    {
        public float speed => config.speed;
        public long capacity => config.capacity;
        public currency operatingCost => config.operatingCost;
    }
}
