using BenchmarkDotNet.Attributes;
using Kestrune.IncrementalEngine;
using Platform.Hosting;

namespace Velmora.Bench;

/// <summary>
/// The engine's dispatch of one frame in the production scene (1,000 producers, their transporters and walk
/// timers), hot and cold. In a real frame the rest of the loop pushes the economy's objects out of the core's
/// caches; the cold case recreates that by walking a buffer larger than the core's L2 cache first, and the
/// eviction alone is measured as its own case, to be subtracted.
/// </summary>
[Config(typeof(Config))]
public class EngineSliceProductionBenchmark
{
    // Past a core's L2 cache (1 MiB on the bench machine) and a good share of the L3.
    const int EvictionBytes = 8 << 20;
    const int CacheLine = 64;

    readonly ProductionFrameBenchmark _production = new() { profileFrames = 0 };
    byte[] _eviction = [];
    int _sink;

    [GlobalSetup]
    public void Setup()
    {
        _production.SetupProduction();
        _eviction = new byte[EvictionBytes];
        for (int i = 0; i < _eviction.Length; i += CacheLine) _eviction[i] = (byte)i;
    }

    [GlobalCleanup]
    public void Cleanup() => _production.Cleanup();

    [Benchmark]
    public void HotSlice() => Engine.instance.DispatchFrame(HeadlessHost.DefaultFrameTime);

    [Benchmark(Baseline = true)]
    public int EvictionOnly() => Evict();

    [Benchmark]
    public int ColdSlice()
    {
        int touched = Evict();
        Engine.instance.DispatchFrame(HeadlessHost.DefaultFrameTime);
        return touched;
    }

    int Evict()
    {
        // Written, not only read, so the lines leave the cache dirty as a frame's own work leaves them.
        var buffer = _eviction;
        int sum = _sink;
        for (int i = 0; i < buffer.Length; i += CacheLine)
        {
            sum += buffer[i];
            buffer[i] = (byte)sum;
        }
        _sink = sum;
        return sum;
    }

    sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config() => AddColumn(new PerBuildingColumn());
    }
}
