using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Core;

/// <summary>
/// Holds back a line that repeats one written less than a second ago (same level, text and context) and counts it,
/// so an error raised every frame costs the log one line a second plus a count. The table is bounded: once full,
/// new lines pass untracked rather than grow it. Not thread-safe; the log calls it under its lock.
/// </summary>
internal sealed class LogRepeatFilter
{
    public const double WindowSeconds = 1d;
    public const int Capacity = 256;

    readonly record struct Key(LogLevel level, string message, string? context);

    struct Window
    {
        public double start;
        public int suppressed;
    }

    // Sized once so that tracking a new line never allocates.
    readonly Dictionary<Key, Window> _windows = new(Capacity);
    double _nextSweep = double.NegativeInfinity;

    /// <summary>
    /// True when the line is to be written. Counts of repeats whose second has passed are added to
    /// <paramref name="summaries"/>, to be written first.
    /// </summary>
    public bool Admit(LogLevel level, string message, string? context, double now, List<LogRepeatSummary> summaries)
    {
        // A sweep a second drops the windows of lines that stopped repeating and reports what they held back.
        if (now >= _nextSweep)
            Sweep(now, summaries);

        var key = new Key(level, message, context);
        ref var window = ref CollectionsMarshal.GetValueRefOrNullRef(_windows, key);
        if (Unsafe.IsNullRef(ref window))
        {
            if (_windows.Count < Capacity)
                _windows.Add(key, new Window { start = now });
            return true;
        }
        if (!HasEnded(window, now))
        {
            window.suppressed++;
            return false;
        }
        if (window.suppressed > 0)
            summaries.Add(Summarize(key, window, now));
        window = new Window { start = now };
        return true;
    }

    /// <summary>Reports every count still held and forgets all lines (the log is closing or changing clocks).</summary>
    public void Flush(double now, List<LogRepeatSummary> summaries)
    {
        foreach (var (key, window) in _windows)
        {
            if (window.suppressed > 0)
                summaries.Add(Summarize(key, window, now));
        }
        _windows.Clear();
        _nextSweep = double.NegativeInfinity;
    }

    void Sweep(double now, List<LogRepeatSummary> summaries)
    {
        foreach (var (key, window) in _windows)
        {
            if (!HasEnded(window, now))
                continue;
            if (window.suppressed > 0)
                summaries.Add(Summarize(key, window, now));
            _windows.Remove(key);
        }
        _nextSweep = now + WindowSeconds;
    }

    // A clock that went back (a new loop's clock) ends the window rather than stretching it.
    static bool HasEnded(Window window, double now) => now - window.start >= WindowSeconds || now < window.start;

    static LogRepeatSummary Summarize(Key key, Window window, double now) =>
        new(key.level, key.message, key.context, window.suppressed, Math.Max(0d, now - window.start));
}
