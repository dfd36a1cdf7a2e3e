/*
 * Hands the arguments to Launcher.Run and returns its exit code.
 */
namespace Velmora.App;

internal static class Program
{
    static int Main(string[] args) => Launcher.Run(args, Console.Out, Console.Error);
}
