using System.Globalization;
using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>
/// A fixed run of a small production town, recorded: the frame of every walk's start, arrival and drop, per building,
/// and the bank's balances at the end. The figures were taken before the walks and derived values were made cheaper,
/// so any change in what the economy does, or when, shows here.
/// </summary>
public sealed class ProductionWalkThroughTests
{
    const int Buildings = 30;
    const int MapSize = 20;
    const int RecordedFrames = 900;

    [Theory]
    [InlineData(1f, "starts 177, arrivals 180, drops 89", 9568987597832460397UL,
        "Coins 1000000862, Wood 1000000100, Stone 1000000102, Fish 1000000130, Water 1000000154, Planks 1000000039, " +
        "Wheat 1000000000, Bread 1000000000, Copper 1000000000, Population 1000000005, DevelopmentPoints 1000000000, " +
        "ActivityPoints 1000000000")]
    // Sped up, a frame is cut into several slices: walks begin and end between slices of one frame.
    [InlineData(4f, "starts 705, arrivals 707, drops 353", 2772735235800986067UL,
        "Coins 1000001385, Wood 1000000183, Stone 1000000208, Fish 1000000266, Water 1000000286, Planks 1000000076, " +
        "Wheat 1000000000, Bread 1000000000, Copper 1000000000, Population 1000000009, DevelopmentPoints 1000000000, " +
        "ActivityPoints 1000000000")]
    public void AFixedRunKeepsItsWalksOnTheirFramesAndItsBalances(float timeScale, string counts, ulong hash, string balances)
    {
        using var scene = new ProductionScene(Buildings, MapSize, searchPathsOnMainThread: true);
        var record = new WalkRecord(scene);
        Engine.timeScale = timeScale;
        try
        {
            scene.host.RunFrames(RecordedFrames);
        }
        finally
        {
            Engine.timeScale = 1f;
            record.Stop();
        }
        var bank = scene.host.loop.assets.Get<Bank>("Bank");
        var balancesAtEnd = string.Join(", ", bank.Get()
            .Where(d => d.type is not null)
            .Select(d => $"{d.type!.name} {((double)d).ToString("R", CultureInfo.InvariantCulture)}"));

        Assert.Equal((counts, hash, balances), (record.counts, record.hash, balancesAtEnd));
    }

    /// <summary>
    /// Every worker's walk starts, arrivals and drops, each with the frame it came in, folded into one hash per
    /// building in the order they came; the buildings' hashes are then folded in building order. Only the order
    /// within a building counts: buildings hearing their events in another order within one frame is no change.
    /// </summary>
    sealed class WalkRecord
    {
        const ulong Offset = 14695981039346656037UL;
        const ulong Prime = 1099511628211UL;

        readonly ProductionScene _scene;
        readonly ulong[] _hashes;
        readonly List<Action> _stops = [];
        int _starts, _arrivals, _drops;

        public WalkRecord(ProductionScene scene)
        {
            _scene = scene;
            _hashes = new ulong[scene.buildings.Count];
            Array.Fill(_hashes, Offset);
            for (int i = 0; i < scene.buildings.Count; i++)
            {
                int index = i;
                var events = scene.buildings[i].worker!.events;
                Action<Velmora.World.TileData?, Velmora.World.TileData?> start = (_, _) => Add(ref _starts, 1, index);
                Action arrival = () => Add(ref _arrivals, 2, index);
                Action drop = () => Add(ref _drops, 3, index);
                events.onMoveTo.AddListener(start);
                events.onStopped.AddListener(arrival);
                events.onDrop.AddListener(drop);
                _stops.Add(() =>
                {
                    events.onMoveTo.RemoveListener(start);
                    events.onStopped.RemoveListener(arrival);
                    events.onDrop.RemoveListener(drop);
                });
            }
        }

        public ulong hash
        {
            get
            {
                ulong all = Offset;
                foreach (ulong building in _hashes) all = Fold(all, building);
                return all;
            }
        }

        public string counts => $"starts {_starts}, arrivals {_arrivals}, drops {_drops}";

        public void Stop()
        {
            foreach (var stop in _stops) stop();
        }

        void Add(ref int counter, int kind, int building)
        {
            counter++;
            _hashes[building] = Fold(Fold(_hashes[building], (ulong)_scene.host.framesRun), (ulong)kind);
        }

        static ulong Fold(ulong hash, ulong value) => (hash ^ value) * Prime;
    }
}
