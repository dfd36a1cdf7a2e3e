/*
 * Kills a separate helper process while it is saving and checks that the files left behind load as
 * one whole round. Run starts the helper, counts the rounds it reports and kills it, then returns
 * the last reported round. The theory copies the surviving files into the folder of a fresh
 * SaveRig, loads them there and compares every record with the loaded round number. RoundState and
 * RoundRecord are the shape the files are read into.
 */
using System.Diagnostics;
using Kestrune.Common.Persistence;
using Platform.Core;

namespace Kestrune.Framework.Tests.Serialization;

/// <summary>
/// A process killed while saving must leave a copy that loads whole: one round's state, never a mixture and never
/// a half-written file.
/// </summary>
public class SaveKillTests
{
    public sealed class RoundRecord
    {
        public long round;
        public int index;
        public string? text;
    }

    public sealed class RoundState
    {
        public long round;
        public List<RoundRecord> records = [];
    }

    // Stepped: killed just after the round following this many finished saves began, so the state is of one of
    // the two. Free-running: killed whenever the reports arrive, somewhere in a later round.
    [Theory]
    [InlineData(1, 0, "plain", true)]
    [InlineData(2, 3, "scrambled", true)]
    [InlineData(5, 3, "plain", true)]
    [InlineData(12, 1, "scrambled", true)]
    [InlineData(3, 3, "scrambled", false)]
    [InlineData(30, 2, "plain", false)]
    public void A_killed_save_leaves_one_whole_round(int savesBeforeKill, int backups, string form, bool stepped)
    {
        using var fx = new GameFixture();
        var dataDir = Path.Combine(Path.GetDirectoryName(Application.persistentDataPath)!, "killed");
        Directory.CreateDirectory(dataDir);
        long lastReported = Run(dataDir, backups, form, savesBeforeKill, stepped);

        var rig = new SaveRig(fx, backups, obfuscate: form == "scrambled");
        var state = new RoundState();
        rig.serializer.targetObject = state;
        // Takes the main file, its backups and anything else with that prefix, so the loader meets
        // the folder as the kill left it. The copy must come before Load.
        foreach (var file in Directory.GetFiles(dataDir, "state*"))
            File.Copy(file, Path.Combine(Path.GetDirectoryName(rig.path)!, Path.GetFileName(file)));

        rig.Load();

        Assert.Single(rig.Infos("State loaded from file "));
        // The last reported save had finished, so an older round would mean lost data. With 5
        // stepped saves only round 5 or 6 passes.
        Assert.InRange(state.round, lastReported, stepped ? lastReported + 1 : long.MaxValue);
        // The record count changes with the round: round 5 gives 500 + 5 * 50 = 750, round 6 gives
        // 800, round 7 drops to 500. A mixture of neighbouring rounds therefore shows up in the
        // count too.
        Assert.Equal(500 + (int)(state.round % 7) * 50, state.records.Count);
        Assert.All(state.records, r => Assert.Equal((state.round, "record " + state.round), (r.round, r.text)));
        Assert.Equal(Enumerable.Range(0, state.records.Count), state.records.Select(r => r.index));
    }

    static long Run(string dataDir, int backups, string form, int savesBeforeKill, bool stepped)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.ArgumentList.Add(HelperPath());
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add(backups.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add(form);
        if (stepped) start.ArgumentList.Add("step");
        using var process = Process.Start(start)!;
        long reported = 0;
        try
        {
            while (reported < savesBeforeKill)
            {
                if (stepped) process.StandardInput.WriteLine("go");
                // A null line means the helper closed its output. Leaving the loop keeps the count
                // short, which the assertion after the kill reports.
                if (process.StandardOutput.ReadLine() is not { } line) break;
                reported = long.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
            // Starts one more round that nobody waits for, so the kill falls at or after its
            // beginning.
            if (stepped) process.StandardInput.WriteLine("go");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            // The process must be gone before the caller reads its files and before standard error
            // is read to its end below, which would otherwise block on a live helper.
            process.WaitForExit();
        }
        Assert.True(reported == savesBeforeKill, "the helper stopped early: " + process.StandardError.ReadToEnd());
        return reported;
    }

    // The helper is built beside this project by its project reference, in the same configuration.
    static string HelperPath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        // From the framework folder the four parents are configuration, bin, this project and the
        // folder holding both projects.
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "SaveKillHelper", "bin", configuration, framework, "SaveKillHelper.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }
}
