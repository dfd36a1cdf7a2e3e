using BenchmarkDotNet.Attributes;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Bench;

/// <summary>
/// A pool draw from one slot of 100 weighted candidates, against a plain weighted pick over the same weights in a
/// float array, both from the shared random source. The draw should cost at most twice the baseline; it allocates
/// only its reward (one amount and the reward's box).
/// </summary>
[MemoryDiagnoser]
public class RewardDrawBenchmark
{
    public const int CandidateCount = 100;
    const int Seed = 108;

    BenchGame? _game;
    RewardPool? _pool;
    readonly float[] _weights = new float[CandidateCount];
    readonly BenchPoolItem[] _items = new BenchPoolItem[CandidateCount];

    public RewardPool pool => _pool!;

    public IReadOnlyList<BenchPoolItem> items => _items;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame();
        var slot = new RewardPool.ItemPool();
        for (int i = 0; i < CandidateCount; i++)
        {
            _weights[i] = 1 + i % 7;
            _items[i] = new BenchPoolItem { name = "Item" + i, weight = _weights[i], currency = new BankBenchmark.BenchResource { name = "Resource" + i } };
            slot.items.Add(_items[i]);
        }
        _pool = new RewardPool { name = "Pool" };
        FieldPlan.For(typeof(RewardPool)).Find("_pool")!.SetValue(_pool, new List<RewardPool.ItemPool> { slot });
        Kestrune.Common.Util.SeedRandom(Seed);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        _game = null;
    }

    [Benchmark(Baseline = true)]
    public int WeightedPickOverFloats()
    {
        var weights = _weights;
        float total = 0f;
        for (int i = 0; i < weights.Length; i++) total += weights[i];
        float draw = (float)(Kestrune.Common.Util.random.NextDouble() * total);
        float running = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            running += weights[i];
            if (running > draw) return i;
        }
        return weights.Length - 1;
    }

    [Benchmark]
    public CurrencyType? PoolDraw() => _pool!.Draw().rewards[0].type;
}

/// <summary>A pool candidate with a fixed weight, paying in its own resource.</summary>
public sealed class BenchPoolItem : IdentifiableObject, IRewardPoolItem
{
    public float weight;
    public CurrencyType? currency;

    public float dropRate => weight;

    public CurrencyType? currencyType => currency;

    public Sprite? image => null;
}
