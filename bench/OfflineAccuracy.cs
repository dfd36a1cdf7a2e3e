using System.Diagnostics;
using System.Globalization;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Bench;

/// <summary>
/// How well the offline simulation's estimate matches playing the absence through. From a save of the starting
/// town after a warm-up (producers, a processor, the warehouse and the town hall), taken at several start phases,
/// the save is booted twice: once with the wall clock an absence later, where start-up plays the absence back
/// fast and scales it (the estimate), and once at the moment of the save, then run at scale 1 for the capped span
/// (the replay). Per resource it prints the estimate, the replay and the relative error; a resource whose replayed
/// change is under 1% of the largest is shown but not counted. Then the mean and the largest error counted. Beside
/// each estimate stands the one the bank's arrivals alone would give (the recording times the multiplier, without
/// the goods on their way), so both figures show what counting those goods mends.
/// </summary>
public static class OfflineAccuracy
{
    /// <summary>The engine's largest slice: the replay's frames are one slice each, as the played-back ones are.</summary>
    const float ReplayFrame = Engine.SliceStep;
    const float GameFrame = 1f / 60f;
    const double CountedShare = 0.01;
    static readonly DateTime s_start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public sealed record Row(int phase, string resource, double estimate, double replay, double error, bool counted);

    public sealed record Summary(IReadOnlyList<Row> rows, double meanError, double maxError)
    {
        /// <summary>The same comparison for the estimate from the bank's arrivals alone.</summary>
        public Summary? arrivalsOnly { get; init; }

        public static Summary Of(IReadOnlyList<Row> rows)
        {
            var counted = rows.Where(r => r.counted).Select(r => r.error).ToList();
            return new Summary(rows, counted.Count > 0 ? counted.Average() : 0, counted.Count > 0 ? counted.Max() : 0);
        }
    }

    /// <summary>The full form: 8 phases 2.5 s apart after a 2-minute warm-up, a two-hour absence.</summary>
    public static int Run(TextWriter output, bool shortForm)
    {
        var summary = shortForm
            ? Measure(output, phases: 1, warmUpSeconds: 60, phaseStepSeconds: 0, absence: TimeSpan.FromMinutes(10))
            : Measure(output, phases: 8, warmUpSeconds: 120, phaseStepSeconds: 2.5, absence: TimeSpan.FromHours(2));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean relative error {summary.meanError:P1}, max {summary.maxError:P1} (target: max at most 10%)"));
        if (summary.arrivalsOnly is { } bare)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"from the bank's arrivals alone: mean relative error {bare.meanError:P1}, max {bare.maxError:P1}"));
        return 0;
    }

    public static Summary Measure(TextWriter output, int phases, double warmUpSeconds, double phaseStepSeconds, TimeSpan absence)
    {
        var rows = new List<Row>();
        var bareRows = new List<Row>();
        var root = Path.Combine(Path.GetTempPath(), "velmora-offline-accuracy-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int phase = 0; phase < phases; phase++)
            {
                var saved = Path.Combine(root, $"phase{phase}");
                var savedAt = Prepare(saved, warmUpSeconds + phase * phaseStepSeconds);
                var replayFolder = saved + "-replay";
                CopyFolder(saved, replayFolder);
                var (estimate, bare, span) = Estimate(saved, savedAt + absence);
                var replay = Replay(replayFolder, savedAt, span);
                var phaseRows = Compare(phase, estimate, replay).ToList();
                var phaseBare = Compare(phase, bare, replay).ToList();
                rows.AddRange(phaseRows);
                bareRows.AddRange(phaseBare);
                foreach (var row in phaseRows)
                {
                    var alone = phaseBare.Single(r => r.resource == row.resource);
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"phase {row.phase} {row.resource,-18} estimate {row.estimate,10:0} replay {row.replay,10:0} error {row.error,7:P1}{(row.counted ? "" : " (not counted)")}  arrivals alone {alone.estimate,10:0} error {alone.error,7:P1}"));
                }
            }
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        return Summary.Of(rows) with { arrivalsOnly = Summary.Of(bareRows) };
    }

    /// <summary>Per resource: the relative error of the estimate against the replay, counted when the change matters.</summary>
    public static IEnumerable<Row> Compare(int phase, IReadOnlyDictionary<string, double> estimate, IReadOnlyDictionary<string, double> replay)
    {
        var names = estimate.Keys.Union(replay.Keys).OrderBy(n => n, StringComparer.Ordinal).ToList();
        double largest = names.Select(n => Math.Abs(replay.GetValueOrDefault(n))).DefaultIfEmpty(0).Max();
        foreach (var name in names)
        {
            double e = estimate.GetValueOrDefault(name), r = replay.GetValueOrDefault(name);
            bool counted = largest > 0 && Math.Abs(r) >= CountedShare * largest;
            double error = r != 0 ? Math.Abs(e - r) / Math.Abs(r) : (e == 0 ? 0 : 1);
            yield return new Row(phase, name, e, r, error, counted);
        }
    }

    // A new game on the folder, played for the warm-up at scale 1, then quit with its save; the save's moment.
    static DateTime Prepare(string folder, double playSeconds)
    {
        var clock = new ManualWallClock(s_start);
        using var host = Boot(folder, clock);
        host.frameTime = ReplayFrame;
        host.RunFrames((int)Math.Round(playSeconds / ReplayFrame));
        Quit(host);
        return clock.utcNow;
    }

    // The save booted an absence later: start-up plays it back; the result's totals are the estimate. Beside them,
    // what the recorded arrivals alone would give: each recorded amount (total less residue) times the multiplier.
    static (Dictionary<string, double> totals, Dictionary<string, double> arrivalsAlone, TimeSpan span) Estimate(string folder, DateTime utcNow)
    {
        using var host = Boot(folder, new ManualWallClock(utcNow));
        var simulator = SceneManager.FindObjectOfType<GameSimulator>() ?? throw new InvalidOperationException("The Game scene has no simulator.");
        host.frameTime = GameFrame;
        if (!host.RunUntil(() => simulator.latestResult is not null && !simulator.isSimulationActive, 60 * 60))
            throw new InvalidOperationException("The absence was not played back.");
        var result = simulator.latestResult!;
        var totals = (result.totalBalance ?? []).ToDictionary(a => a.type!.name, a => (double)a);
        var recorded = (result.totalBalance ?? []).Zip(result.residue ?? [], (total, residue) => total - residue);
        var alone = recorded.ToDictionary(b => b.type!.name, b => (double)(b + b * result.residueMultiplier));
        Quit(host);
        return (totals, alone, result.simulatedTime);
    }

    // The save booted at its own moment (nothing to play back), then run through the span at scale 1.
    static Dictionary<string, double> Replay(string folder, DateTime utcNow, TimeSpan span)
    {
        using var host = Boot(folder, new ManualWallClock(utcNow));
        var bank = host.loop.assets.Get<Bank>("Bank");
        var before = Balances(bank);
        host.frameTime = ReplayFrame;
        host.RunFrames((int)Math.Round(span.TotalSeconds / ReplayFrame));
        var after = Balances(bank);
        Quit(host);
        return after.Where(e => e.Value != before[e.Key]).ToDictionary(e => e.Key, e => e.Value - before[e.Key]);
    }

    static Dictionary<string, double> Balances(Bank bank) => bank.Get().ToDictionary(a => a.type!.name, a => (double)a);

    // The shipped start-up on the folder, up to the end of start-up (the moment an absence is played back from).
    static HeadlessHost Boot(string folder, ManualWallClock clock)
    {
        Directory.CreateDirectory(folder);
        var host = ShippedContent.StartHost(folder, clock);
        Velmora.UI.RichTextInitializer.InitializeRuntime();
        if (SceneManager.LoadScene("LoadingScene") is null) throw new InvalidOperationException("The loading scene did not load.");
        if (!host.RunUntil(() => InitializationManager.instance is { isInitializationFinished: true } manager
                && SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true }, 20_000))
            throw new InvalidOperationException("The game did not finish starting.");
        return host;
    }

    // Quits as the player would, so the quit save is written before the next boot reads the folder.
    static void Quit(HeadlessHost host) => host.Run(host.framesRun);

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    /// <summary>The measurement, then how long it took (the figure is the error; the time says what a run costs).</summary>
    public static int RunTimed(TextWriter output, bool shortForm)
    {
        var clock = Stopwatch.StartNew();
        int code = Run(output, shortForm);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {clock.Elapsed.TotalSeconds:0} s"));
        return code;
    }
}
