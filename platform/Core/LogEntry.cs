using System.Globalization;

namespace Platform.Core;

/// <summary>One logged line, as handed to <see cref="Log.messageLogged"/> listeners.</summary>
/// <param name="contextName">Name of the object the line is about, or null.</param>
/// <param name="exception">Set for <see cref="LogLevel.Exception"/> lines.</param>
public readonly record struct LogEntry(
    DateTime time,
    LogLevel level,
    string message,
    string? contextName,
    Exception? exception)
{
    /// <summary>
    /// True when the line repeated one written less than a second before and so reached neither the console nor
    /// the file; a listener that shows lines to a person can skip these to stay as bounded as the log.
    /// </summary>
    public bool suppressed { get; init; }

    /// <summary>The line as written to the console and the log file.</summary>
    public string FormatLine()
    {
        var stamp = time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var text = exception?.ToString() ?? message;
        return contextName is null
            ? $"{stamp} [{level}] {text}"
            : $"{stamp} [{level}] ({contextName}) {text}";
    }
}
