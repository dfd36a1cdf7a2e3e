using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One frame's update dispatch over 10,000 live components, against calling the same components from a plain
/// array. The dispatch should cost at most twice the baseline and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UpdateDispatchBenchmark
{
    public const int ComponentCount = 10_000;

    string _folder = "";
    HeadlessHost? _host;
    Ticker[] _tickers = [];
    // Typed as the base class so the baseline makes the same virtual call as the dispatch; through the sealed
    // Ticker type the JIT would devirtualize and inline it, and the baseline would measure a field increment.
    Component[] _components = [];

    public IReadOnlyList<Ticker> tickers => _tickers;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(_folder, "data"),
            contentDirectory = Path.Combine(_folder, "content"),
            logToConsole = false,
        });
        _tickers = new Ticker[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
            _tickers[i] = new SceneObject("Ticker").AddComponent<Ticker>();
        // Components join the update list after their Start, which runs in the next frame.
        _components = [.. _tickers];
        _host.RunFrame();
        if (_host.loop.updates.count != ComponentCount)
            throw new InvalidOperationException($"Expected {ComponentCount} components in the update list, found {_host.loop.updates.count}.");
    }

    [Benchmark]
    public void Dispatch() => _host!.loop.updates.Dispatch();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var components = _components;
        for (int i = 0; i < components.Length; i++) components[i].CallUpdate();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _host = null;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
