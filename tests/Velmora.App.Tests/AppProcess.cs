using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.App.Tests;

/// <summary>
/// The built game as a child process (the executable copied beside the tests), its standard output read line by
/// line as it comes. Every wait is bounded; whatever is still running at the end is killed.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    public const int SIGHUP = 1;
    public const int SIGTERM = 15;

    /// <summary>A guard against a hung child, far above what any run here takes.</summary>
    static readonly TimeSpan s_patience = TimeSpan.FromMinutes(2);

    readonly Process _process;
    readonly BlockingCollection<string> _lines = [];
    readonly ConcurrentQueue<string> _errors = new();
    readonly List<string> _seen = [];

    public AppProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Velmora.exe" : "Velmora"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line) _lines.Add(line);
            else _lines.CompleteAdding();
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line) _errors.Enqueue(line);
        };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Standard output so far (and, once <see cref="WaitForExit"/> returned, all of it).</summary>
    public IReadOnlyList<string> output => _seen;

    public IReadOnlyList<string> errors => [.. _errors];

    /// <summary>Reads output until a line that matches; false if the output ended first.</summary>
    public bool WaitForLine(Func<string, bool> matches)
    {
        var deadline = DateTime.UtcNow + s_patience;
        while (DateTime.UtcNow < deadline && _lines.TryTake(out var line, deadline - DateTime.UtcNow))
        {
            _seen.Add(line);
            if (matches(line)) return true;
        }
        return false;
    }

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill {signal} failed: error {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end and the rest of the output; the exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(s_patience), "the game did not end: " + string.Join("\n", _seen));
        _process.WaitForExit();
        while (_lines.TryTake(out var line, s_patience)) _seen.Add(line);
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _lines.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
