using BenchmarkDotNet.Attributes;
using Kestrune.IncrementalEngine;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One engine slice over 10,000 registered engine objects, against calling the same objects' update from a plain
/// array. The slice should cost at most 1.5 times the baseline and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineSliceBenchmark
{
    public const int ObjectCount = 10_000;

    /// <summary>An engine object whose update does next to nothing, so the figure is the dispatch around it.</summary>
    public sealed class Ticker : EngineObject
    {
        public int ticks;

        protected override void OnEngineUpdate(float deltaTime) => ticks++;
    }
    const float Slice = 1f / 60f;

    BenchGame? _game;
    // Typed as the interface the engine calls through, so the baseline makes the same call: through the sealed
    // ticker type the JIT would devirtualize it and the baseline would measure a field increment.
    IEngineObject[] _objects = [];
    Ticker[] _tickers = [];

    public IReadOnlyList<Ticker> tickers => _tickers;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        if (!Engine.Start(new SceneObject("Engine")))
            throw new InvalidOperationException("An engine runner was already running.");
        _tickers = new Ticker[ObjectCount];
        for (int i = 0; i < ObjectCount; i++) _tickers[i] = new Ticker();
        _objects = [.. _tickers];
        // Objects join at the end of a dispatch.
        Engine.instance.DispatchUpdate(0f);
        if (Engine.instance.instanceCount != ObjectCount)
            throw new InvalidOperationException($"Expected {ObjectCount} engine objects, found {Engine.instance.instanceCount}.");
    }

    [Benchmark]
    public void DispatchSlice() => Engine.instance.DispatchUpdate(Slice);

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var objects = _objects;
        for (int i = 0; i < objects.Length; i++) objects[i].EngineUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Disposing the loop destroys the runner, which discards the engine.
        _game?.Dispose();
        _game = null;
    }
}
