using BenchmarkDotNet.Attributes;
using Kestrune.Common.Economy;

namespace Velmora.Bench;

/// <summary>
/// The short text of amounts at every magnitude a double reaches, negatives too, against the runtime's own text of
/// the same doubles. The short text should cost at most three times the baseline.
/// </summary>
[MemoryDiagnoser]
public class CurrencyFormatBenchmark
{
    readonly currency[] _amounts;
    readonly double[] _values;

    public CurrencyFormatBenchmark()
    {
        var values = new List<double>();
        for (int exponent = 0; exponent <= 306; exponent++)
        {
            double amount = Math.Truncate(1.2345678 * Math.Pow(10, exponent));
            values.Add(amount);
            values.Add(-amount);
        }
        _values = [.. values];
        _amounts = [.. values.Select(v => new currency(v))];
    }

    public int count => _values.Length;

    [Benchmark]
    public int ShortText()
    {
        int length = 0;
        foreach (var amount in _amounts) length += amount.ToString().Length;
        return length;
    }

    [Benchmark(Baseline = true)]
    public int DoubleText()
    {
        int length = 0;
        foreach (var value in _values) length += value.ToString().Length;
        return length;
    }
}
