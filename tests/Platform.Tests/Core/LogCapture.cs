/*
 * Adds entries to a locked list through the static Log.messageLogged event, so it must be disposed
 * to stop listening.
 */
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>Records what is logged while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> _entries = new();

    public LogCapture() => Log.messageLogged += OnLogged;

    public IReadOnlyList<LogEntry> entries
    {
        get
        {
            // Copied under the lock, so callers can enumerate while other threads log.
            lock (_entries)
                return _entries.ToArray();
        }
    }

    public IEnumerable<LogEntry> At(LogLevel level) => entries.Where(e => e.level == level);

    public void Dispose() => Log.messageLogged -= OnLogged;

    void OnLogged(LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }
}
