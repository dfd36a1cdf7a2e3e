using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Velmora.App.Tests;

/// <summary>
/// A store purchase in the shipped game, its process killed (no quit save) at each moment a crash could lose or
/// double it: after the pending flag is saved and the store asked, after the bought transaction is written, and
/// after the grant is saved but before the store is told. Restarted on the same data folder, the game ends with
/// the chest bought once, its coins in the bank once, and nothing left open in the store.
/// </summary>
public class PurchaseKillTests
{
    const double ChestCoins = 5000;

    // Where the first run is killed, and whether the store's record then holds the bought transaction.
    [Theory]
    [InlineData("asked", false)]
    [InlineData("recorded", true)]
    [InlineData("confirming", true)]
    public void A_purchase_killed_at_any_moment_is_granted_exactly_once_after_a_restart(string killedAt, bool openAtKill)
    {
        using var folder = new TempFolder();
        var data = folder.Combine("data");

        var (killedOutput, _) = Run(data, killedAt, killWhen: "reached " + killedAt);
        double before = Number(killedOutput, "coins");
        var openAfterKill = Unconfirmed(data);
        var (settleOutput, settleCode) = Run(data, "settle");
        var (report, reportCode) = Run(data, "report");

        Assert.Equal(openAtKill ? ["coin_chest"] : [], openAfterKill);
        Assert.True(settleCode == 0 && settleOutput.Contains("settled"), string.Join("\n", settleOutput));
        // A transaction the store took is delivered after the restart; only one it never took is bought again.
        Assert.Equal(!openAtKill, settleOutput.Any(l => l.StartsWith("coins ", StringComparison.Ordinal)));
        Assert.Equal(0, reportCode);
        Assert.Equal(1, Number(report, "count"));
        Assert.Equal(before + ChestCoins, Number(report, "coins"));
        Assert.Equal("pending False", report.Single(l => l.StartsWith("pending ", StringComparison.Ordinal)));
        Assert.Empty(Unconfirmed(data));
    }

    static double Number(IReadOnlyList<string> output, string name)
    {
        var line = output.FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no \"{name}\" line in: {string.Join(" | ", output)}");
        return double.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }

    static string[] Unconfirmed(string data)
    {
        var path = Path.Combine(data, "local-store.json");
        if (!File.Exists(path)) return [];
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return [.. document.RootElement.GetProperty("unconfirmed").EnumerateArray().Select(e => e.GetProperty("product").GetString()!)];
    }

    /// <summary>Runs the helper to its end, or kills it once it printed <paramref name="killWhen"/>; its output and exit code.</summary>
    static (List<string> output, int exitCode) Run(string data, string mode, string? killWhen = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(HelperPath());
        start.ArgumentList.Add(data);
        start.ArgumentList.Add(mode);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = new List<string>();
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                output.Add(line);
                if (line == killWhen) break;
            }
        }
        finally
        {
            if (killWhen is not null && !process.HasExited) process.Kill(entireProcessTree: true);
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), $"the helper ({mode}) did not end");
        }
        if (killWhen is not null) Assert.True(output.Contains(killWhen), $"the helper ({mode}) never reached the kill point: {string.Join(" | ", output)} {errors.Result}");
        else Assert.True(process.ExitCode == 0, $"the helper ({mode}) failed: {string.Join(" | ", output)} {errors.Result}");
        return (output, process.ExitCode);
    }

    // The helper is built beside this project by its project reference, in the same configuration.
    static string HelperPath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = output.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "PurchaseKillHelper", "bin", output.Parent.Name, output.Name, "PurchaseKillHelper.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }
}
