using System.Globalization;
using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the currency text benchmark's bodies once, so they keep building and working between measurements.</summary>
public sealed class CurrencyBenchmarkSmokeTests
{
    [Fact]
    public void BothBodiesWriteEveryMagnitudeBothSigns()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var benchmark = new CurrencyFormatBenchmark();

            // Exponents 0 to 306, each positive and negative.
            Assert.Equal(614, benchmark.count);
            // The short texts (1.2 K, -123.4 YZ) are always shorter than the full ones (1234, -1.2345678E+306).
            Assert.InRange(benchmark.ShortText(), benchmark.count, benchmark.DoubleText() - 1);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
