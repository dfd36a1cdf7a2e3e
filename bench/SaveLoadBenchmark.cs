using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kestrune.Common;
using Kestrune.Common.Persistence;

namespace Velmora.Bench;

/// <summary>
/// Save and load of a large state (10,000 map cells, 1,000 building states) under the save-file rules, in memory,
/// scrambling included, against source-generated System.Text.Json writing the same data as a plain object graph
/// into a reused buffer, and parsing it back. A save should take at most twice the baseline's time and allocate at
/// most twice its output's size; a load at most 1.5 times the baseline's time. The reflection-based serializer's
/// rows show what the generated code saves.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveLoadBenchmark
{
    public const int CellCount = 10_000;
    public const int BuildingCount = 1_000;

    readonly Obfuscator _obfuscator = new(SaveKey.Parse(null));
    readonly SaveJsonSettings _save = new() { hooks = new JsonAdapter.Processor() };
    BenchState _state = new();
    BenchState _target = new();
    PlainState _plain = new();
    byte[] _saved = [];
    byte[] _plainBytes = [];
    readonly ArrayBufferWriter<byte> _plainBuffer = new(1024 * 1024);
    Utf8JsonWriter? _plainWriter;

    public BenchState state => _state;

    public BenchState loaded => _target;

    [GlobalSetup]
    public void Setup()
    {
        _state = BenchState.Build(CellCount, BuildingCount);
        _target = BenchState.Build(CellCount, BuildingCount);
        _plain = PlainState.From(_state);
        _saved = Save();
        _plainBytes = PlainSave();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("save")]
    public int GeneratedSave()
    {
        _plainBuffer.ResetWrittenCount();
        var writer = _plainWriter ??= new Utf8JsonWriter(_plainBuffer);
        writer.Reset(_plainBuffer);
        JsonSerializer.Serialize(writer, _plain, PlainStateJson.Default.PlainState);
        return _plainBuffer.WrittenCount;
    }

    [Benchmark, BenchmarkCategory("save")]
    public byte[] PlainSave() => JsonSerializer.SerializeToUtf8Bytes(_plain);

    [Benchmark, BenchmarkCategory("save")]
    public byte[] Save() => SaveJson.Serialize(_state, _save, _obfuscator);

    [Benchmark(Baseline = true), BenchmarkCategory("load")]
    public PlainState? GeneratedLoad() => JsonSerializer.Deserialize(_plainBytes, PlainStateJson.Default.PlainState);

    [Benchmark, BenchmarkCategory("load")]
    public PlainState? PlainLoad() => JsonSerializer.Deserialize<PlainState>(_plainBytes);

    [Benchmark, BenchmarkCategory("load")]
    public BenchState Load()
    {
        // The file's bytes are unscrambled in place, so each load works on a fresh copy, as a read from disk would.
        var bytes = (byte[])_saved.Clone();
        var payload = _obfuscator.Deobfuscate(bytes);
        SaveJson.Populate(_target, payload.Span, _save);
        return _target;
    }

    public sealed class BenchCell
    {
        [JsonPropertyName("ts")] public int tileState;
        [JsonPropertyName("bt")] public int buildingType;
        [JsonPropertyName("bn")] public string? buildingName;
        public int q;
        public int r;
    }

    public sealed class BenchBuilding
    {
        [JsonPropertyName("out")] public double StorageAmount { get; set; }
        [JsonPropertyName("in")] public List<double> InputAmounts { get; set; } = [];
        [JsonPropertyName("lvl")] public int Level { get; set; }
        [JsonPropertyName("r")] public int Tier { get; set; }
        [JsonPropertyName("w")] public int[] WorkerLevels { get; set; } = [];
        [JsonPropertyName("st")] public int ProductionState { get; set; }
        [JsonPropertyName("nid")] public int TargetTileId { get; set; }
    }

    public sealed class BenchState
    {
        public long timestamp;
        public List<BenchCell> cells = [];
        public List<BenchBuilding> buildings = [];

        public static BenchState Build(int cells, int buildings)
        {
            var state = new BenchState { timestamp = 639_000_000_000_000_000 };
            for (int i = 0; i < cells; i++)
                state.cells.Add(new BenchCell { tileState = i % 5, buildingType = i % 13, buildingName = i % 10 == 0 ? "Farm" : null, q = i % 100, r = i / 100 });
            for (int i = 0; i < buildings; i++)
                state.buildings.Add(new BenchBuilding
                {
                    StorageAmount = i * 1.25, InputAmounts = [i * 0.5, 3.0], Level = i % 20, Tier = i % 3,
                    WorkerLevels = [1, 2, i % 4], ProductionState = i % 2, TargetTileId = i * 10,
                });
            return state;
        }
    }

    /// <summary>The same data as plain records with properties, as System.Text.Json likes them.</summary>
    public sealed class PlainState
    {
        public long timestamp { get; set; }
        public List<PlainCell> cells { get; set; } = [];
        public List<PlainBuilding> buildings { get; set; } = [];

        public static PlainState From(BenchState s) => new()
        {
            timestamp = s.timestamp,
            cells = [.. s.cells.Select(c => new PlainCell { ts = c.tileState, bt = c.buildingType, bn = c.buildingName, q = c.q, r = c.r })],
            buildings = [.. s.buildings.Select(b => new PlainBuilding
            {
                @out = b.StorageAmount, @in = b.InputAmounts, lvl = b.Level, r = b.Tier, w = b.WorkerLevels, st = b.ProductionState, nid = b.TargetTileId,
            })],
        };
    }

    public sealed class PlainCell
    {
        public int ts { get; set; }
        public int bt { get; set; }
        public string? bn { get; set; }
        public int q { get; set; }
        public int r { get; set; }
    }

    public sealed class PlainBuilding
    {
        public double @out { get; set; }
        public List<double> @in { get; set; } = [];
        public int lvl { get; set; }
        public int r { get; set; }
        public int[] w { get; set; } = [];
        public int st { get; set; }
        public int nid { get; set; }
    }
}

/// <summary>The plain graph's serializer, generated at build time: the fairest System.Text.Json there is.</summary>
[JsonSerializable(typeof(SaveLoadBenchmark.PlainState))]
internal sealed partial class PlainStateJson : JsonSerializerContext;
