namespace Platform.Core;

/// <summary>
/// The engine log: console and a log file in the data folder. Thread-safe, and it never throws:
/// a log call that failed would hide the problem it was reporting.
/// </summary>
public static class Log
{
    static readonly object s_lock = new();
    static StreamWriter? s_file;
    static bool s_toConsole = true;
    static bool s_consoleFailed;

    /// <summary>Raised after each line is written, on the thread that logged it.</summary>
    public static event Action<LogEntry>? messageLogged;

    public static void Info(string message, PlatformObject? context = null) =>
        Write(LogLevel.Info, message, context, null);

    public static void Warning(string message, PlatformObject? context = null) =>
        Write(LogLevel.Warning, message, context, null);

    public static void Error(string message, PlatformObject? context = null) =>
        Write(LogLevel.Error, message, context, null);

    public static void Exception(Exception exception, PlatformObject? context = null) =>
        Write(LogLevel.Exception, exception?.Message ?? "(null exception)", context, exception);

    /// <summary>Points the log at a file (appended to; null for none) and turns console output on or off.</summary>
    internal static void Configure(string? logFilePath, bool toConsole)
    {
        string? failure = null;
        lock (s_lock)
        {
            CloseFile();
            s_toConsole = toConsole;
            s_consoleFailed = false;
            if (logFilePath is not null)
                failure = OpenFile(logFilePath);
        }

        // Reported once, and on the console even when it is off: without a file it is the only witness.
        if (failure is not null)
            Write(LogLevel.Error, failure, null, null, forceConsole: true);
    }

    /// <summary>Flushes and closes the log file; later lines still reach the console.</summary>
    internal static void Shutdown()
    {
        lock (s_lock)
            CloseFile();
    }

    static void Write(LogLevel level, string? message, PlatformObject? context, Exception? exception, bool forceConsole = false)
    {
        var entry = new LogEntry(DateTime.Now, level, message ?? "", ContextName(context), exception);
        var line = entry.FormatLine();
        lock (s_lock)
        {
            if (s_toConsole || forceConsole)
                WriteConsole(line, level >= LogLevel.Error);
            WriteFile(line);
        }
        RaiseLogged(entry);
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

    static string? OpenFile(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Shared so tools (and tests) can read the log while the game runs.
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            s_file = new StreamWriter(stream) { AutoFlush = true };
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
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Drop the file rather than fail on every later line (a full disk stays full).
            s_file = null;
            WriteConsole($"Writing the log file failed, logging to the console only: {e.Message}", true);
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
                    var note = $"A log listener failed: {e}";
                    if (s_toConsole)
                        WriteConsole(note, true);
                    WriteFile(note);
                }
            }
        }
    }
}
