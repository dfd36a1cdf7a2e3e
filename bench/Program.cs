using BenchmarkDotNet.Running;

namespace Velmora.Bench;

internal static class Program
{
    static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
