/*
 * Checks when BootstrapStatus reports and what its text says, using a headless host with a fixed
 * frame time so that report frames can be counted exactly. Each test adds the component through
 * Status, runs frames and compares the collected reports and logged errors. The log event is
 * static, so the constructor subscribes and Dispose unsubscribes around each test.
 */
using System.Globalization;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Velmora.Bootstrap;

namespace Velmora.Game.Tests.Bootstrap;

public sealed class BootstrapStatusTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-game-tests-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;
    readonly List<string> _reports = [];
    readonly List<LogEntry> _errors = [];

    public BootstrapStatusTests()
    {
        // An eighth of a second per frame is exact in binary, so half a second is exactly four frames.
        _host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(_folder, "data"),
            contentDirectory = Path.Combine(_folder, "content"),
            logToConsole = false,
        }, frameTime: 0.125f);
        Log.messageLogged += OnLogged;
    }

    public void Dispose()
    {
        // The handler comes off first, so the host's shutdown adds nothing to the errors, and the
        // folder goes last, after the host that uses it.
        Log.messageLogged -= OnLogged;
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Error) _errors.Add(entry);
    }

    BootstrapStatus Status(float interval)
    {
        // Interval and listener are set before any frame runs, so the report of frame 1 is caught
        // and a bad interval is in place when the component starts.
        var status = new SceneObject("Status").AddComponent<BootstrapStatus>();
        status.interval = interval;
        status.onStatus.AddListener(_reports.Add);
        return status;
    }

    [Fact]
    public void ReportsAtStartThenEveryIntervalOfGameTime()
    {
        Status(0.5f);

        // Reports fall four frames apart, on 1, 5, 9 and 13. Their times are 0.125, 0.625, 1.125
        // and 1.625 s, shown with one decimal.
        _host.RunFrames(13);

        Assert.Equal(["Frame 1 · 0.1 s", "Frame 5 · 0.6 s", "Frame 9 · 1.1 s", "Frame 13 · 1.6 s"], _reports);
        Assert.Empty(_errors);
    }

    [Fact]
    public void StopsReportingWhenDisabled()
    {
        var status = Status(0.5f);
        _host.RunFrames(2);

        status.enabled = false;
        // This runs to frame 14, past frames 5, 9 and 13, where an enabled component would have
        // reported.
        _host.RunFrames(12);

        Assert.Equal(["Frame 1 · 0.1 s"], _reports);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AnIntervalThatIsNotPositiveIsReportedAndFallsBackToHalfASecond(float interval)
    {
        Status(interval);

        _host.RunFrames(5);

        // Frames 1 and 5 are half a second apart, which shows the fallback, and Assert.Single
        // shows that the error is logged once and not on each frame.
        Assert.Equal(["Frame 1 · 0.1 s", "Frame 5 · 0.6 s"], _reports);
        Assert.Contains("interval must be above 0 s", Assert.Single(_errors).message);
    }

    [Fact]
    public void TheStatusTextDoesNotFollowTheUsersCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // A decimal comma, built by hand so the test also runs where only the invariant culture exists.
        var decimalComma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // The clone can be written to, while InvariantCulture itself is read-only.
        decimalComma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = decimalComma;
        try
        {
            Assert.Equal("Frame 120 · 2.5 s", BootstrapStatus.Describe(120, 2.5));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when the assertion fails,
            // or later tests on that thread would format with a comma.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
