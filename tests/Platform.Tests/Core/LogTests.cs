/*
 * Tests the log's line format, its file output, rotation and listeners. Log is static, so each
 * test configures it as needed and Dispose closes it and restores console output. Tests that write
 * a file call Log.Shutdown before reading it, and LogCapture listens alongside to see the entries
 * themselves. Several tests put a folder where a file should go, which makes opening or moving
 * fail whatever the user's rights. Logging has to go on after such failures, and each is reported
 * once.
 */
using System.Text.RegularExpressions;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class LogTests : IDisposable
{
    readonly TempFolder _folder = new();

    /// <summary>
    /// The log is closed before its folder is deleted, then reset so later tests do not inherit a
    /// file path.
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
    /// In the last row the exception's own text takes the place of "hello".
    /// </summary>
    public static TheoryData<LogLevel, string?, string?, string> Lines => new()
    {
        { LogLevel.Info, null, null, "2026-12-27 12:00:00.123 [Info] hello" },
        { LogLevel.Warning, "ContextName", null, "2026-12-27 12:00:00.123 [Warning] (ContextName) hello" },
        { LogLevel.Exception, "Loader", "broken", "2026-12-27 12:00:00.123 [Exception] (Loader) System.InvalidOperationException: broken" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void LinesCarryTimeLevelContextAndException(LogLevel level, string? context, string? exceptionMessage, string expected)
    {
        // This exception is never thrown, so it has no stack trace and its text ends after the
        // message, keeping the expected line exact.
        var exception = exceptionMessage is null ? null : new InvalidOperationException(exceptionMessage);
        var entry = new LogEntry(new DateTime(2026, 12, 27, 12, 0, 0, 123), level, "hello", context, exception);
        Assert.Equal(expected, entry.FormatLine());
    }

    [Fact]
    public void EveryLevelIsAppendedToTheFileAndRaised()
    {
        var path = _folder.Combine("logs", "log.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Text from an earlier run must still be at the start afterwards, which shows the file is
        // appended to.
        File.WriteAllText(path, "earlier run\n");
        using var capture = new LogCapture();
        // Really thrown, so that it carries a stack trace to look for in the file.
        var thrown = Throw();

        Log.Configure(path, toConsole: false);
        Log.Info("started");
        Log.Warning("low on gold", new Named("Bank"));
        Log.Error("missing scene");
        Log.Exception(thrown, new Named("Loader"));
        Log.Shutdown();

        var lines = File.ReadAllText(path);
        Assert.StartsWith("earlier run\n", lines);
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] started", lines);
        Assert.Contains("[Warning] (Bank) low on gold", lines);
        Assert.Contains("[Error] missing scene", lines);
        // The whole exception, stack trace included, not just its message.
        Assert.Contains("[Exception] (Loader) System.InvalidOperationException: broken", lines);
        // The helper's name can reach the file only through the stack trace.
        Assert.Contains(nameof(Throw), lines);

        Assert.Equal(
            new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception },
            capture.entries.Select(e => e.level));
        Assert.Equal("Bank", capture.entries[1].contextName);
        Assert.Same(thrown, capture.entries[3].exception);
    }

    [Fact]
    public void AnUnopenableFileIsReportedOnceAndLoggingGoesOn()
    {
        // Listening starts before Configure, so an error raised while the file is being opened is
        // caught as well.
        using var capture = new LogCapture();

        // A folder where the file should be: cannot be opened, even as root.
        Log.Configure(_folder.path, toConsole: false);
        Log.Info("still here");
        Log.Info("and here");

        var error = Assert.Single(capture.At(LogLevel.Error));
        Assert.Contains(_folder.path, error.message);
        Assert.Equal(2, capture.At(LogLevel.Info).Count());
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        var path = _folder.Combine("log.txt");
        Log.Configure(path, toConsole: false);
        const int threads = 8, perThread = 200;

        // Thread and line numbers make all 1600 texts different, so none is held back as a repeat
        // and the line count can be exact.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < perThread; i++)
                Log.Info($"thread {t} line {i} end");
        });
        Log.Shutdown();

        var lines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        // The pattern is anchored at both ends, so a line with part of another mixed into it
        // fails.
        Assert.All(lines, l => Assert.Matches(@"^\S+ \S+ \[Info\] thread \d+ line \d+ end$", l));
    }

    [Fact]
    public void AFullFileIsRotatedKeepingExactlyOnePreviousFile()
    {
        const long limit = 1000;
        var path = _folder.Combine("log.txt");
        // A previous run left a file past the limit, and an older rotated one.
        File.WriteAllText(path, new string('x', 1200) + "\n");
        File.WriteAllText(path + ".1", "oldest run\n");
        // The existing file holds 1201 bytes, already over the limit of 1000.
        Log.Configure(path, toConsole: false, maxFileBytes: limit);

        const int lines = 60;
        // Each line takes about 80 bytes, so 60 lines make about 4800 and pass the limit several
        // times. The two-digit number matches the pattern used below.
        for (var i = 0; i < lines; i++)
            Log.Info($"line {i:00} {new string('.', 40)}");
        Log.Shutdown();

        Assert.Equal(new[] { "log.txt", "log.txt.1" }, _folder.FileNames());
        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.InRange(new FileInfo(path).Length, 1, limit - 1);
        // A file is moved once it has reached the limit, so it may run over by part of a line.
        // With 80-byte lines that is 13 lines, or 1040 bytes.
        Assert.InRange(new FileInfo(path + ".1").Length, limit, limit + 100);
        // The newest lines survive, whole and in order, across the two files.
        var kept = previous.Concat(current).ToArray();
        // Any line that is cut, or left from the previous run, does not match, and int.Parse then
        // throws on the empty group.
        var numbers = kept.Select(l => int.Parse(Regex.Match(l, @"\[Info\] line (\d\d) \.{40}$").Groups[1].Value));
        // The kept numbers must be the last ones without a gap: if 21 lines are kept, they run
        // from 39 to 59.
        Assert.Equal(Enumerable.Range(lines - kept.Length, kept.Length), numbers);
    }

    [Fact]
    public void AFileThatCannotBeRotatedIsDroppedWithOneNote()
    {
        var path = _folder.Combine("log.txt");
        // A folder where the previous file must go: the move fails even as root.
        Directory.CreateDirectory(path + ".1");
        // With the file lost, the note goes to standard error, which is captured here.
        var console = new StringWriter();
        var standardError = Console.Error;
        Console.SetError(console);
        try
        {
            Log.Configure(path, toConsole: false, maxFileBytes: 100);
            for (var i = 0; i < 10; i++)
                Log.Info($"line {i} {new string('.', 40)}");
        }
        finally
        {
            // The log is closed before standard error is put back, so anything written while
            // closing is captured too.
            Log.Shutdown();
            Console.SetError(standardError);
        }

        var note = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, note);
        Assert.Contains("console only", note);
        // The file stops growing once it passes 100 bytes: two lines of about 79 bytes make 158,
        // and the other eight never reach it.
        Assert.InRange(new FileInfo(path).Length, 100, 200);
    }

    [Fact]
    public void AFailingListenerDoesNotStopTheOthers()
    {
        Action<LogEntry> failing = _ => throw new InvalidOperationException("listener broke");
        Log.Configure(null, toConsole: false);
        // Added before the capture, so it is called first, and its exception would keep the entry
        // from the capture if it were let through.
        Log.messageLogged += failing;
        using var capture = new LogCapture();
        try
        {
            Log.Info("first");
            Log.Info("second");
        }
        finally
        {
            // The event is static, so a listener left on it would go on throwing in later tests.
            Log.messageLogged -= failing;
        }

        Assert.Equal(new[] { "first", "second" }, capture.entries.Select(e => e.message));
    }

    /// <summary>
    /// Throwing and catching fills in the stack trace, which an exception that is only constructed
    /// lacks.
    /// </summary>
    static InvalidOperationException Throw()
    {
        try
        {
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
