using System.Diagnostics;
using System.Globalization;

namespace Velmora.App.Tests;

/// <summary>
/// A player leaves for two hours: one process plays the shipped game on a new data folder and quits with its save,
/// a second boots the same folder with the wall clock two hours on. At start-up the absence is played back at 50×
/// for at most 5 s of frame time, scaled to the capped hour, paid into the bank and reported.
/// </summary>
public sealed class TwoHourAbsenceTests
{
    const int Frames = 2400;

    [Fact]
    public void TheSecondStartPlaysTheCappedHourBackFastAndTheBankGrowsByTheTotals()
    {
        using var folder = new TempFolder();
        Run(folder.path, 0);
        var lines = Run(folder.path, 2 * 60 * 60);

        // Scale 50 from the recording's start, back to 1 within 5 s of frame time.
        var scales = lines.Where(l => l.StartsWith("scale ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => (scale: Number(p[1]), at: Number(p[3]))).ToList();
        int fast = scales.FindIndex(s => s.scale == 50);
        Assert.True(fast >= 0, string.Join("\n", lines));
        Assert.Equal(1, scales[fast + 1].scale);
        Assert.InRange(scales[fast + 1].at - scales[fast].at, 4.9, 5.0 + 1.0 / 60 + 0.001);
        Assert.Single(scales, s => s.scale == 50);

        Assert.Contains("log: Simulation of 01:00:00 started, will play for 5s with scale 50", lines);
        Assert.Contains("log: Simulation of time 01:00:00 finished with multiplier 14.4", lines);
        var balance = Amounts(Line(lines, "log: Simulation balance "), ": ");
        var residue = Amounts(Line(lines, "log: Added simulation residue: "), ": ");
        var onTheWay = Amounts(Line(lines, "log: Simulation goods on the way changed by "), ": ");
        Assert.NotEmpty(balance);
        Assert.Equal(balance.Keys, residue.Keys);

        var report = Line(lines, "log: Offline report: ").Split('|');
        Assert.StartsWith("away 02:00:", report[0]);
        Assert.EndsWith("simulated 01:00:00, multiplier 14.4", report[0]);
        var before = Amounts(Line(lines, "bank at start: "), "=");
        var after = Amounts(Line(lines, "bank after residue: "), "=");
        foreach (var entry in report.Skip(1))
        {
            // "  Coins: total 6983, residue 6498"
            var parts = entry.Trim().Split([": total ", ", residue "], StringSplitOptions.None);
            string type = parts[0];
            double total = Number(parts[1]);
            Assert.Equal(residue[type], Number(parts[2]));
            Assert.Equal(balance[type] + residue[type], total);
            // The flow behind the arrivals is scaled: the recording plus the change of the goods on their way.
            Assert.Equal(Math.Truncate((balance[type] + onTheWay.GetValueOrDefault(type)) * (14.4f - 1f)), residue[type]);
            Assert.Equal(before[type] + total, after[type]);
        }
        Assert.Equal(balance.Count, report.Length - 1);
        Assert.DoesNotContain(lines, l => l.StartsWith("problem: ", StringComparison.Ordinal) && !l.Contains("Remote configuration unavailable", StringComparison.Ordinal));
    }

    static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    static string Line(IReadOnlyList<string> lines, string prefix)
    {
        var line = lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line is not null, $"no line \"{prefix}\" in:\n" + string.Join("\n", lines));
        return line[prefix.Length..];
    }

    // "Coins: 485, Wood: 69" or "Coins=373, Wood=46" by type name.
    static Dictionary<string, double> Amounts(string text, string separator) =>
        text.Split(", ", StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(separator)).ToDictionary(p => p[0], p => Number(p[1]));

    static List<string> Run(string dataFolder, int offsetSeconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(HelperPath());
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(offsetSeconds.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Frames.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
        // A guard against a hung child, far above what a run takes.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2))) process.Kill(entireProcessTree: true);
        Assert.True(process.ExitCode == 0, $"the helper failed ({process.ExitCode}): {errors.Result}\n" + string.Join("\n", lines));
        return lines;
    }

    // The helper is built beside this project by its project reference, in the same configuration.
    static string HelperPath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var path = Path.Combine(output.Parent!.Parent!.Parent!.Parent!.FullName, "GameClockHelper", "bin", output.Parent.Name, output.Name, "GameClockHelper.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }
}
