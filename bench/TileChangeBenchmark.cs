using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.World;

namespace Velmora.Bench;

/// <summary>
/// 500 tile changes through the territory: each tile changed twice (the queue keeps it once; only the first tile,
/// dispatched at once while the queue was idle, is queued again by its second change), then the frames
/// that dispatch them one a frame, each dispatch ending in a stand-in spawn (a listener on the dispatched tile).
/// The baseline writes the same 500 tile states directly, with no listener, queue or frame. The ratio is the cost
/// of spreading the work over frames; what matters for a frame is one step, whose mean and largest time are
/// printed at the end of a run (target: under 0.2 ms).
/// </summary>
[MemoryDiagnoser]
public class TileChangeBenchmark
{
    public const int TileCount = 500;
    const int Columns = 25;
    const int Rows = TileCount / Columns;

    BenchGame? _game;
    Map? _map;
    TerritoryController? _territory;
    TileData[] _tiles = [];
    bool _free;
    int _spawned;
    // Kept as running totals: a list of every step would allocate inside the measured body.
    long _steps;
    double _stepTotal;
    double _stepLargest;
    readonly Stopwatch _clock = new();

    /// <summary>Stand-in spawns made so far.</summary>
    public int spawned => _spawned;

    public TerritoryController? territory => _territory;

    public IReadOnlyList<TileData> tiles => _tiles;

    /// <summary>Dispatch frames run so far.</summary>
    public long steps => _steps;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var elevation = new int[Columns, Rows];
        for (int x = 0; x < Columns; x++)
            for (int z = 0; z < Rows; z++)
                elevation[x, z] = 1;
        _map = new Map { name = "Map" };
        var obj = SceneObject.CreateDormant("Territory");
        var dormant = obj.AddComponent<TerritoryController>();
        (FieldPlan.For(typeof(TerritoryController)).Find("_map") ?? throw new InvalidOperationException("TerritoryController has no _map field"))
            .SetValue(dormant, _map);
        _territory = PlatformObject.Instantiate(obj).GetComponent<TerritoryController>()!;
        _territory.onTileDataChanged.AddListener(_ => _spawned++);
        _map.Init(elevation, new float[Columns, Rows]);
        _tiles = _map.cells;
        // The controller's first frame: from here on a change starts the dispatching.
        _game.host.RunFrames(2);
    }

    /// <summary>Two changes to every tile, the second within the queue; then the frames until the queue is empty.</summary>
    [Benchmark]
    public void QueuedTileChanges()
    {
        var map = _map!;
        var tiles = _tiles;
        var state = NextState();
        for (int i = 0; i < tiles.Length; i++)
        {
            map.SetTileState(tiles[i], tiles[i].state);
            map.SetTileState(tiles[i], state);
        }
        var territory = _territory!;
        var host = _game!.host;
        while (territory.pendingTileUpdates > 0)
        {
            _clock.Restart();
            host.RunFrame();
            double step = _clock.Elapsed.TotalMilliseconds;
            _steps++;
            _stepTotal += step;
            if (step > _stepLargest) _stepLargest = step;
        }
        // The routine notices the empty queue on its next step.
        host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void DirectTileStateWrites()
    {
        var tiles = _tiles;
        var state = NextState();
        for (int i = 0; i < tiles.Length; i++) tiles[i].SetState(state);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_steps > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"// {_steps} dispatch frames: mean {_stepTotal / _steps:F4} ms, largest {_stepLargest:F4} ms"));
        _game?.Dispose();
        _game = null;
    }

    // Alternates, so every change is a real one.
    TileState NextState()
    {
        _free = !_free;
        return _free ? TileState.FREE : TileState.DISCOVERED;
    }
}
