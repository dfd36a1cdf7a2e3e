/*
 * Tests how the log holds back repeated lines: the first is written, exact repeats within a second
 * are only counted, and one line later gives the count. Apart from the first test, which runs a
 * real game loop, the tests pass Log.Configure a clock that reads _now, and move time by setting
 * that field. They call Log.Shutdown before reading the file, since closing writes out any count
 * still pending. Listeners are told of held-back entries too, with suppressed set.
 */
using System.Text.RegularExpressions;
using Platform.Core;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Core;

public sealed partial class LogRepeatTests : IDisposable
{
    readonly TempFolder _folder = new();
    /// <summary>
    /// The log's clock, in seconds. The lambda given to Configure reads it at each call, so setting
    /// it takes effect at once.
    /// </summary>
    double _now;

    string LogPath => _folder.Combine("log.txt");

    /// <summary>
    /// Log is static, so it is closed and put back to console output for later tests. Closing comes
    /// before the folder is deleted, as the log file lies in it.
    /// </summary>
    public void Dispose()
    {
        Log.Shutdown();
        Log.Configure(null, toConsole: true);
        _folder.Dispose();
    }

    sealed class Named : PlatformObject
    {
        public Named(string name) => this.name = name;
    }

    /// <summary>
    /// Group 1 is the number held back and group 2 the seconds they span; "times?" also accepts the
    /// singular for a count of one.
    /// </summary>
    [GeneratedRegex(@"\(repeated (\d+) more times? in the last (\d+\.\d)s\)$")]
    private static partial Regex RepeatCount();

    [Fact]
    public void AnErrorEveryFrameLeavesAFewLinesThatCountTheRest()
    {
        const int frames = 600;
        string[] lines;
        LogCapture capture;
        // 600 frames of 1/60 s make ten seconds of game time.
        using (var game = new SceneFixture(frameTime: 1f / 60f))
        {
            capture = game.log;
            new SceneObject("Transporter").AddComponent<FrameErrorLogger>();
            game.RunFrames(frames);
            // The host is closed before the file is read, and the file is read while the fixture
            // and its data folder still exist.
            game.host.Dispose();
            lines = File.ReadAllLines(Path.Combine(game.dataDirectory, "log.txt"));
        }

        var flood = lines.Where(l => l.Contains("[Error] (Transporter) No deposit to take from", StringComparison.Ordinal)).ToArray();
        // Ten seconds of game time: one line a second and one count a second.
        Assert.InRange(flood.Length, 10, 22);
        var counts = flood.Select(l => RepeatCount().Match(l)).Where(m => m.Success).ToArray();
        Assert.NotEmpty(counts);
        // Each plain line stands for one call and each count line for the number it gives, so
        // together they must make 600: with 10 plain lines, the counts would add up to 590.
        Assert.Equal(frames, flood.Length - counts.Length + counts.Sum(m => int.Parse(m.Groups[1].Value)));
        // Listeners still get every call, the held-back ones marked.
        var raised = capture.At(LogLevel.Error).ToArray();
        Assert.Equal(frames, raised.Length);
        Assert.Equal(frames - (flood.Length - counts.Length), raised.Count(e => e.suppressed));
    }

    /// <summary>
    /// The first line is logged at time 0. The second is a repeat only if level, text and context
    /// all match and less than a second has passed; at exactly 1.0 it is written again.
    /// </summary>
    public static TheoryData<string, LogLevel, string, string?, double, bool> SecondLines => new()
    {
        { "the same line within the second", LogLevel.Error, "broken", "Mine", 0.5, true },
        { "the same line a second later", LogLevel.Error, "broken", "Mine", 1.0, false },
        { "another text", LogLevel.Error, "broken again", "Mine", 0.5, false },
        { "another level", LogLevel.Warning, "broken", "Mine", 0.5, false },
        { "another context", LogLevel.Error, "broken", "Quarry", 0.5, false },
        { "no context", LogLevel.Error, "broken", null, 0.5, false },
    };

    [Theory]
    [MemberData(nameof(SecondLines))]
    public void OnlyAnExactRepeatWithinASecondIsHeldBack(string why, LogLevel level, string text, string? context, double at, bool heldBack)
    {
        Log.Configure(LogPath, toConsole: false, () => _now);
        using var capture = new LogCapture();

        Log.Error("broken", new Named("Mine"));
        _now = at;
        Write(level, text, context is null ? null : new Named(context));
        Log.Shutdown();

        var lines = File.ReadAllLines(LogPath);
        // There are two lines either way: the second is the new line itself, or the count written
        // at shutdown for the one held back.
        Assert.Equal(2, lines.Length);
        Assert.True(heldBack == RepeatCount().IsMatch(lines[1]), why);
        Assert.Equal(new[] { false, heldBack }, capture.entries.Select(e => e.suppressed));
    }

    public static TheoryData<string, Action> WhatEndsTheSecond => new()
    {
        { "the line comes back", () => Log.Error("broken") },
        { "another line is logged", () => Log.Info("something else") },
        { "the log closes", Log.Shutdown },
    };

    [Theory]
    [MemberData(nameof(WhatEndsTheSecond))]
    public void TheCountIsWrittenOnceTheSecondIsOver(string why, Action next)
    {
        Log.Configure(LogPath, toConsole: false, () => _now);
        // The call at 0 is written; those at 0.2 and 0.4 are held back, which gives the 2 in the
        // expected count.
        foreach (var at in new[] { 0, 0.2, 0.4 })
        {
            _now = at;
            Log.Error("broken");
        }

        // The span runs from the first line at 0 to now, hence "1.5s" rather than one second.
        _now = 1.5;
        next();
        // In the row where the log closes this is a second Shutdown, which must add no further
        // line.
        Log.Shutdown();

        var lines = File.ReadAllLines(LogPath);
        // Closing leaves two lines; in the other rows the newly logged line may follow the count.
        Assert.True(lines.Length >= 2, why);
        Assert.EndsWith("[Error] broken", lines[0]);
        Assert.EndsWith("[Error] broken (repeated 2 more times in the last 1.5s)", lines[1]);
        Assert.Single(lines, l => RepeatCount().IsMatch(l));
    }

    [Fact]
    public void PastTheTableSizeNewLinesAreWrittenUntracked()
    {
        Log.Configure(LogPath, toConsole: false, () => _now);
        const int distinct = LogRepeatFilter.Capacity + 10;

        // The clock stays at 0, so the whole second round falls within the second. The first
        // Capacity lines fill the table, and the last 10 find no room.
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < distinct; i++)
                Log.Info($"line {i}");
        }
        Log.Shutdown();

        var lines = File.ReadAllLines(LogPath);
        // The tracked lines are held back once each (and counted); the untracked ones are written twice.
        Assert.Equal(distinct + 10, lines.Count(l => !RepeatCount().IsMatch(l)));
        // The sums agree with the calls made: Capacity + 20 plain lines and Capacity count lines,
        // each for one repeat, make 2 × (Capacity + 10).
        Assert.Equal(LogRepeatFilter.Capacity, lines.Count(l => RepeatCount().IsMatch(l)));
    }

    static void Write(LogLevel level, string text, PlatformObject? context)
    {
        if (level == LogLevel.Warning)
            Log.Warning(text, context);
        else
            Log.Error(text, context);
    }
}
