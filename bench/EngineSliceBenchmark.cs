using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One engine slice over 10,000 registered engine objects, in two cases. One type: against calling the same
/// objects' update from a plain array; the slice should cost at most 1.5 times that and allocate nothing. Four
/// types, registered a building's worth at a time as the economy registers them: against a loop over the same
/// objects in the same order that guards each update as the engine must; at most 1.25 times that, and nothing
/// allocated. The same loop unguarded is shown beside them, for what the guard itself costs.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EngineSliceBenchmark
{
    public const int ObjectCount = 10_000;
    const string OneType = "one type";
    const string FourTypes = "four types";

    /// <summary>An engine object whose update does next to nothing, so the figure is the dispatch around it.</summary>
    public sealed class Ticker : EngineObject
    {
        public int ticks;

        protected override void OnEngineUpdate(float deltaTime) => ticks++;
    }

    /// <summary>
    /// Stand-ins for the kinds of engine object a building brings, each a type of its own, so the engine's call
    /// site sees four receivers as it does in a city.
    /// </summary>
    public abstract class Stand : EngineObject
    {
        public int ticks;
    }

    sealed class Producer : Stand
    {
        protected override void OnEngineUpdate(float deltaTime) => ticks++;
    }

    sealed class Consumer : Stand
    {
        protected override void OnEngineUpdate(float deltaTime) => ticks++;
    }

    sealed class Carrier : Stand
    {
        protected override void OnEngineUpdate(float deltaTime) => ticks++;
    }

    sealed class WalkTimer : Stand
    {
        protected override void OnEngineUpdate(float deltaTime) => ticks++;
    }

    const float Slice = 1f / 60f;

    BenchGame? _game;
    // Typed as the interface the engine calls through, so the baseline makes the same call: through the sealed
    // ticker type the JIT would devirtualize it and the baseline would measure a field increment.
    IEngineObject[] _objects = [];
    Ticker[] _tickers = [];
    Stand[] _stands = [];

    public IReadOnlyList<Ticker> tickers => _tickers;

    public IReadOnlyList<Stand> stands => _stands;

    [GlobalSetup(Targets = [nameof(DispatchSlice), nameof(DirectCalls)])]
    public void Setup()
    {
        StartEngine();
        _tickers = new Ticker[ObjectCount];
        for (int i = 0; i < ObjectCount; i++) _tickers[i] = new Ticker();
        Register([.. _tickers]);
    }

    [GlobalSetup(Targets = [nameof(DispatchFourTypes), nameof(GuardedFourTypes), nameof(DirectFourTypes)])]
    public void SetupFourTypes()
    {
        StartEngine();
        _stands = new Stand[ObjectCount];
        for (int i = 0; i < ObjectCount; i += 4)
        {
            _stands[i] = new Producer();
            _stands[i + 1] = new Consumer();
            _stands[i + 2] = new Carrier();
            _stands[i + 3] = new WalkTimer();
        }
        Register([.. _stands]);
    }

    void StartEngine()
    {
        _game = new BenchGame();
        if (!Engine.Start(new SceneObject("Engine")))
            throw new InvalidOperationException("An engine runner was already running.");
    }

    void Register(IEngineObject[] objects)
    {
        _objects = objects;
        // Objects join at the end of a dispatch.
        Engine.instance.DispatchUpdate(0f);
        if (Engine.instance.instanceCount != ObjectCount)
            throw new InvalidOperationException($"Expected {ObjectCount} engine objects, found {Engine.instance.instanceCount}.");
    }

    [Benchmark, BenchmarkCategory(OneType)]
    public void DispatchSlice() => Engine.instance.DispatchUpdate(Slice);

    [Benchmark(Baseline = true), BenchmarkCategory(OneType)]
    public void DirectCalls()
    {
        var objects = _objects;
        for (int i = 0; i < objects.Length; i++) objects[i].EngineUpdate();
    }

    [Benchmark, BenchmarkCategory(FourTypes)]
    public void DispatchFourTypes() => Engine.instance.DispatchUpdate(Slice);

    [Benchmark(Baseline = true), BenchmarkCategory(FourTypes)]
    public void GuardedFourTypes()
    {
        var objects = _objects;
        for (int i = 0; i < objects.Length; i++)
        {
            try
            {
                objects[i].EngineUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    [Benchmark, BenchmarkCategory(FourTypes)]
    public void DirectFourTypes() => DirectCalls();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposing the loop destroys the runner, which discards the engine.
        _game?.Dispose();
        _game = null;
    }
}
