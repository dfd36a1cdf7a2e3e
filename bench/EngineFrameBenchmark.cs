using BenchmarkDotNet.Attributes;
using Kestrune.IncrementalEngine;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// One frame of 1/60 s at time scale 50 through the engine's slicing, against the same slices dispatched one by
/// one. Cutting the frame should cost nothing measurable and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    public const int ObjectCount = 1_000;
    public const float TimeScale = 50f;
    public const float FrameDelta = 1f / 60f;

    BenchGame? _game;
    EngineSliceBenchmark.Ticker[] _tickers = [];
    float[] _slices = [];

    public IReadOnlyList<EngineSliceBenchmark.Ticker> tickers => _tickers;

    /// <summary>The slice lengths one frame is cut into, as the engine cut it during set-up.</summary>
    public IReadOnlyList<float> slices => _slices;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        if (!Engine.Start(new SceneObject("Engine")))
            throw new InvalidOperationException("An engine runner was already running.");
        _tickers = new EngineSliceBenchmark.Ticker[ObjectCount];
        for (int i = 0; i < ObjectCount; i++) _tickers[i] = new EngineSliceBenchmark.Ticker();
        Engine.instance.DispatchUpdate(0f);

        // The baseline replays exactly the slices the engine makes of such a frame.
        var recorder = new SliceRecorder();
        Engine.instance.DispatchUpdate(0f);
        Engine.timeScale = TimeScale;
        Engine.instance.DispatchFrame(FrameDelta);
        _slices = [.. recorder.slices];
        recorder.Destroy();
        if (Engine.instance.instanceCount != ObjectCount)
            throw new InvalidOperationException($"Expected {ObjectCount} engine objects, found {Engine.instance.instanceCount}.");
    }

    [Benchmark]
    public void DispatchFrame() => Engine.instance.DispatchFrame(FrameDelta);

    [Benchmark(Baseline = true)]
    public void DispatchSlices()
    {
        var engine = Engine.instance;
        var slices = _slices;
        for (int i = 0; i < slices.Length; i++) engine.DispatchUpdate(slices[i]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Engine.timeScale = 1f;
        _game?.Dispose();
        _game = null;
    }

    sealed class SliceRecorder : EngineObject
    {
        public readonly List<float> slices = [];

        protected override void OnEngineUpdate(float deltaTime) => slices.Add(deltaTime);
    }
}
