using BenchmarkDotNet.Attributes;
using Kestrune.Common.Events;

namespace Velmora.Bench;

/// <summary>
/// Raising a channel with 100 callbacks, against calling the same delegates from a plain array in the same order.
/// The raise must allocate nothing; its guard and slot checks are the only extra cost.
/// </summary>
[MemoryDiagnoser]
public class EventRaiseBenchmark
{
    public const int ListenerCount = 100;

    readonly IntEvent _channel = new() { name = "Bench" };
    Callback<int>[] _callbacks = [];
    Adder[] _adders = [];

    /// <summary>What every callback has received so far, summed.</summary>
    public long total => _adders.Sum(a => a.total);

    [GlobalSetup]
    public void Setup()
    {
        _adders = new Adder[ListenerCount];
        _callbacks = new Callback<int>[ListenerCount];
        for (int i = 0; i < ListenerCount; i++)
        {
            _adders[i] = new Adder();
            _callbacks[i] = _adders[i].Add;
            _channel.RegisterListener(_callbacks[i]);
        }
    }

    [Benchmark]
    public void Raise() => _channel.Invoke(1);

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var callbacks = _callbacks;
        for (int i = callbacks.Length - 1; i >= 0; i--) callbacks[i](1);
    }

    sealed class Adder
    {
        public long total;

        public void Add(int value) => total += value;
    }
}
