using System.Globalization;

namespace Platform.Core;

/// <summary>How often a line was held back as a repeat, over how many seconds.</summary>
internal readonly record struct LogRepeatSummary(LogLevel level, string message, string? context, int count, double seconds)
{
    /// <summary>The original text first, so a search for it finds the count too.</summary>
    public string text => string.Create(
        CultureInfo.InvariantCulture,
        $"{message} (repeated {count} more {(count == 1 ? "time" : "times")} in the last {seconds:0.0}s)");
}
