using System.Diagnostics;

namespace Platform.Core;

/// <summary>
/// The engine log: console and a log file in the data folder. Thread-safe, and it never throws:
/// a log call that failed would hide the problem it was reporting.
/// </summary>
/// <remarks>
/// A line repeated within a second (same level, text and context) reaches the console and the file once, followed
/// later by a count of the repeats; the file is rotated at a size limit. Listeners still get every call.
/// </remarks>
public static class Log
{
    static readonly object s_lock = new();
#pragma warning disable RS0030 // The log is one of the platform's clocks: lines carry the machine's time, and repeats
    // are timed on a monotonic clock while no game loop runs.
    static readonly long s_started = Stopwatch.GetTimestamp();
    static readonly Func<double> s_monotonic = () => Stopwatch.GetElapsedTime(s_started).TotalSeconds;
    static DateTime machineTime => DateTime.Now;
#pragma warning restore RS0030
    static readonly LogRepeatFilter s_repeats = new();
    static readonly List<LogRepeatSummary> s_summaries = new();
    static LogFile? s_file;
    static Func<double> s_clock = s_monotonic;
    static bool s_toConsole = true;
    static bool s_consoleFailed;

    /// <summary>
    /// Raised once per log call, on the thread that logged it, whether the line was written or held back as a
    /// repeat (<see cref="LogEntry.suppressed"/>): counts taken here stay exact and independent of the clock.
    /// </summary>
    public static event Action<LogEntry>? messageLogged;

    public static void Info(string message, PlatformObject? context = null) =>
        Write(LogLevel.Info, message, context, null);

    public static void Warning(string message, PlatformObject? context = null) =>
        Write(LogLevel.Warning, message, context, null);

    public static void Error(string message, PlatformObject? context = null) =>
        Write(LogLevel.Error, message, context, null);

    public static void Exception(Exception exception, PlatformObject? context = null) =>
        Write(LogLevel.Exception, exception?.Message ?? "(null exception)", context, exception);

    /// <summary>
    /// Points the log at a file (appended to; null for none) and turns console output on or off.
    /// <paramref name="clock"/> (seconds, never going back) measures the repeat window: the game loop passes its
    /// real-time clock, simulated when headless so runs repeat; null is a monotonic clock of the process.
    /// </summary>
    internal static void Configure(string? logFilePath, bool toConsole, Func<double>? clock = null, long maxFileBytes = LogFile.DefaultMaxBytes)
    {
        string? failure = null;
        lock (s_lock)
        {
            FlushRepeats();
            CloseFile();
            s_clock = clock ?? s_monotonic;
            s_toConsole = toConsole;
            s_consoleFailed = false;
            if (logFilePath is not null)
                failure = OpenFile(logFilePath, maxFileBytes);
        }

        // Reported once, and on the console even when it is off: without a file it is the only witness.
        if (failure is not null)
            Write(LogLevel.Error, failure, null, null, forceConsole: true);
    }

    /// <summary>
    /// Writes the counts of repeats still held back, then flushes and closes the log file; later lines still
    /// reach the console, timed by the monotonic clock again.
    /// </summary>
    internal static void Shutdown()
    {
        lock (s_lock)
        {
            FlushRepeats();
            CloseFile();
            s_clock = s_monotonic;
        }
    }

    static void Write(LogLevel level, string? message, PlatformObject? context, Exception? exception, bool forceConsole = false)
    {
        var entry = new LogEntry(machineTime, level, message ?? "", ContextName(context), exception);
        lock (s_lock)
        {
            var admitted = s_repeats.Admit(entry.level, entry.message, entry.contextName, s_clock(), s_summaries) || forceConsole;
            WriteSummaries(entry.time);
            if (admitted)
                WriteLine(entry.FormatLine(), level, forceConsole);
            else
                entry = entry with { suppressed = true };
        }
        RaiseLogged(entry);
    }

    static void WriteLine(string line, LogLevel level, bool forceConsole = false)
    {
        if (s_toConsole || forceConsole)
            WriteConsole(line, level >= LogLevel.Error);
        WriteFile(line);
    }

    // Counts go to the console and the file only: listeners already had every repeat.
    static void WriteSummaries(DateTime time)
    {
        if (s_summaries.Count == 0)
            return;
        foreach (var summary in s_summaries)
            WriteLine(new LogEntry(time, summary.level, summary.text, summary.context, null).FormatLine(), summary.level);
        s_summaries.Clear();
    }

    static void FlushRepeats()
    {
        s_repeats.Flush(s_clock(), s_summaries);
        WriteSummaries(machineTime);
    }

    static string? ContextName(PlatformObject? context)
    {
        if (context is null)
            return null;
        try
        {
            return string.IsNullOrEmpty(context.name) ? context.GetType().Name : context.name;
        }
        catch (Exception e)
        {
            // A broken name getter must not cost us the line itself.
            return $"{context.GetType().Name} (name failed: {e.Message})";
        }
    }

    static string? OpenFile(string path, long maxFileBytes)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            s_file = LogFile.Open(path, maxFileBytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            s_file = null;
            return $"Cannot open the log file {path}: {e.Message}. Logging to the console only.";
        }
    }

    static void CloseFile()
    {
        var file = s_file;
        s_file = null;
        if (file is null)
            return;
        try
        {
            file.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            WriteConsole($"Closing the log file failed: {e.Message}", true);
        }
    }

    static void WriteFile(string line)
    {
        if (s_file is null)
            return;
        try
        {
            s_file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Drop the file rather than fail on every later line (a full disk stays full, a locked folder locked).
            var path = s_file.path;
            CloseFile();
            WriteConsole($"Writing the log file {path} failed, logging to the console only: {e.Message}", true);
        }
    }

    static void WriteConsole(string line, bool isError)
    {
        if (s_consoleFailed)
            return;
        try
        {
            (isError ? Console.Error : Console.Out).WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console stays closed; note it in the file, if there is one, and stop trying.
            s_consoleFailed = true;
            WriteFile($"Console output failed, stopping console logging: {e.Message}");
        }
    }

    static void RaiseLogged(LogEntry entry)
    {
        var handlers = messageLogged;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)handler)(entry);
            }
            catch (Exception e)
            {
                // Not logged through messageLogged again: that would recurse into the failing listener.
                lock (s_lock)
                {
                    // A listener that fails on every line is held to the same repeat limit as the lines.
                    var note = $"A log listener failed: {e}";
                    var admitted = s_repeats.Admit(LogLevel.Exception, note, null, s_clock(), s_summaries);
                    WriteSummaries(machineTime);
                    if (admitted)
                        WriteLine(note, LogLevel.Exception);
                }
            }
        }
    }
}
