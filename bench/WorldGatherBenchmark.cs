using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Rendering;
using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>
/// The world renderer over 12,000 mesh renderers in 25 batches, a tenth of them in view, with 2,000 of them (the
/// three parts of 667 walkers: the walker moves, its legs swing) changing every frame. A real frame runs between
/// two renders and pushes the renderer's data out of the caches, so the frame is played here by streaming through
/// a buffer larger than the caches; the baseline is that and the moves without the render. The hot render is the
/// same render called again and again with nothing moving.
/// </summary>
[MemoryDiagnoser]
public class WorldGatherBenchmark
{
    public const int StaticCount = 10_000;
    public const int WalkerCount = 667;
    const int Columns = 100;
    const float Spacing = 2f;
    const int EvictionBytes = 64 << 20;

    BenchGame? _game;
    readonly RecordingRenderBackend _backend = new() { keepMatrices = false };
    Transform[] _walkers = [];
    Transform[] _legs = [];
    byte[] _eviction = [];
    int _frame;

    /// <summary>Whether a move also pushes everything out of the caches, as the rest of a real frame does.</summary>
    public bool evict = true;

    public RenderStats lastFrame => _game?.loop.world.lastFrame ?? default;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var models = Enumerable.Range(0, 5).Select(i => new Model
        {
            name = "Model" + i,
            parts = [new ModelPart { shape = (PrimitiveShape)(i % 3), scale = new Vector3(1f, 1f + i, 1f) }],
        }).ToArray();
        var materials = Enumerable.Range(0, 5).Select(i => new Material { name = "Material" + i }).ToArray();

        // Scattered first, as a loaded map leaves its objects among everything else on the heap.
        var statics = new List<SceneObject>();
        for (int i = 0; i < StaticCount; i++)
        {
            var renderer = new SceneObject("Static" + i).AddComponent<MeshRenderer>();
            renderer.transform.position = new Vector3(i % Columns * Spacing, 0f, i / Columns * Spacing);
            renderer.model = models[i % models.Length];
            renderer.material = materials[i / models.Length % materials.Length];
            statics.Add(renderer.sceneObject);
        }

        _walkers = new Transform[WalkerCount];
        _legs = new Transform[WalkerCount * 2];
        for (int i = 0; i < WalkerCount; i++)
        {
            var walker = new SceneObject("Walker" + i);
            walker.transform.position = new Vector3(i * 3 % Columns * Spacing, 0f, i * 7 % (StaticCount / Columns) * Spacing);
            _walkers[i] = walker.transform;
            string[] parts = ["Body", "LegL", "LegR"];
            for (int p = 0; p < parts.Length; p++)
            {
                var part = new SceneObject(parts[p]);
                part.SetParent(walker, worldPositionStays: false);
                part.transform.localPosition = new Vector3(p == 0 ? 0f : p == 1 ? -0.2f : 0.2f, p == 0 ? 0.8f : 0.3f, 0f);
                var renderer = part.AddComponent<MeshRenderer>();
                renderer.model = models[p];
                renderer.material = materials[4];
                if (p > 0) _legs[i * 2 + p - 1] = part.transform;
            }
        }

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(100f, 40f, 60f);
        camera.transform.LookAt(new Vector3(100f, 0f, 100f));
        _eviction = new byte[EvictionBytes];
        for (int i = 0; i < 3; i++) MoveAndRender();
        Console.WriteLine($"// {_game.loop.world.rendererCount} renderers: {lastFrame}");
    }

    /// <summary>What a frame does besides the render: the walkers move, their legs swing, the caches go cold.</summary>
    [Benchmark(Baseline = true)]
    public void Move()
    {
        _frame++;
        float step = (_frame & 1) == 0 ? 0.05f : -0.05f;
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, step * 4f);
        foreach (var walker in _walkers) walker.localPosition += new Vector3(step, 0f, 0f);
        foreach (var leg in _legs) leg.localRotation = swing;
        if (evict) Evict();
    }

    [Benchmark]
    public void MoveAndRender()
    {
        Move();
        _game!.loop.world.Render(_backend, 1080, 1920);
    }

    [Benchmark]
    public void RenderHot() => _game!.loop.world.Render(_backend, 1080, 1920);

    void Evict()
    {
        var span = _eviction.AsSpan();
        for (int i = 0; i < span.Length; i += 64) span[i]++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }
}
