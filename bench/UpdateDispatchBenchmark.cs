using BenchmarkDotNet.Attributes;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One frame's update dispatch over 10,000 live components, against calling the same components from a plain
/// array. The dispatch should cost at most 1.5 times the baseline and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UpdateDispatchBenchmark
{
    public const int ComponentCount = 10_000;

    BenchGame? _game;
    Ticker[] _tickers = [];
    // Typed as the base class so the baseline makes the same virtual call as the dispatch; through the sealed
    // Ticker type the JIT would devirtualize and inline it, and the baseline would measure a field increment.
    Component[] _components = [];

    public IReadOnlyList<Ticker> tickers => _tickers;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        _tickers = new Ticker[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
            _tickers[i] = new SceneObject("Ticker").AddComponent<Ticker>();
        // Components join the update list after their Start, which runs in the next frame.
        _components = [.. _tickers];
        _game.host.RunFrame();
        if (_game.loop.updates.count != ComponentCount)
            throw new InvalidOperationException($"Expected {ComponentCount} components in the update list, found {_game.loop.updates.count}.");
    }

    [Benchmark]
    public void Dispatch() => _game!.loop.updates.Dispatch();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var components = _components;
        for (int i = 0; i < components.Length; i++) components[i].CallUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }
}
