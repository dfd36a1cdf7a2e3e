using Velmora.Bench;

namespace Velmora.App.Tests;

/// <summary>Runs the bank benchmark's bodies once, so the benchmark keeps building and measuring what it claims.</summary>
public sealed class BankBenchmarkSmokeTests
{
    [Fact]
    public void BankBenchmarkBodiesAddAndSpendEveryDepositBackToItsBalance()
    {
        var benchmark = new BankBenchmark();
        benchmark.Setup();
        try
        {
            benchmark.BankAddThenSpend();
            benchmark.DictionaryAddThenSpend();

            // Every add and every spend went through and was heard: none was refused.
            Assert.Equal(2 * BankBenchmark.DepositCount, benchmark.changesHeard);
            Assert.All(benchmark.bank.Get(), b => Assert.Equal(BankBenchmark.InitialBalance, (double)b));
            Assert.Equal(BankBenchmark.DepositCount, benchmark.bank.depositSize);
            Assert.All(benchmark.balances.Values, b => Assert.Equal(BankBenchmark.InitialBalance, b));
        }
        finally
        {
            benchmark.Cleanup();
        }
    }
}
