using Platform.Core;

namespace Platform.Tests.Core;

public sealed class ApplicationTests
{
    /// <summary>
    /// Shared with the broadcaster, so broadcasts and events land in one sequence.
    /// </summary>
    readonly List<string> _calls = new();
    readonly RecordingLauncher _launcher = new();
    readonly RecordingBroadcaster _broadcaster;

    public ApplicationTests()
    {
        _broadcaster = new RecordingBroadcaster(_calls);
        Application.Configure(new PlatformOptions { urlLauncher = _launcher }, _broadcaster);
    }

    sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<Uri> launched = new();

        public void Launch(Uri uri) => launched.Add(uri);
    }

    sealed class RecordingBroadcaster(List<string> calls) : IApplicationBroadcaster
    {
        public void OnPause(bool paused) => calls.Add($"broadcast pause {paused}");

        public void OnFocus(bool focused) => calls.Add($"broadcast focus {focused}");

        public void OnQuit() => calls.Add("broadcast quit");
    }

    /// <summary>
    /// URI schemes ignore case, so the rows with capitals must pass as well.
    /// </summary>
    [Theory]
    [InlineData("https://velmora.example/support")]
    [InlineData("HTTPS://velmora.example/a?b=c#d")]
    [InlineData("mailto:help@velmora.example?subject=Hello")]
    [InlineData("MailTo:help@velmora.example")]
    public void OpensHttpsAndMailtoUrls(string url)
    {
        Assert.True(Application.OpenURL(url));

        Assert.Equal(new Uri(url), Assert.Single(_launcher.launched));
    }

    /// <summary>
    /// Besides other schemes, this covers relative addresses, a missing host, empty and null text,
    /// and an allowed address with a line break or tab in it.
    /// </summary>
    [Theory]
    [InlineData("http://velmora.example/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://velmora.example/")]
    [InlineData("/support")]
    [InlineData("velmora.example/support")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://velmora.example/\nhttps://evil.example/")]
    [InlineData("https://velmora.example/\t")]
    [InlineData("https:///no-host")]
    public void RefusesEverythingElseWithAWarning(string? url)
    {
        using var capture = new LogCapture();

        Assert.False(Application.OpenURL(url!));

        Assert.Empty(_launcher.launched);
        var warning = Assert.Single(capture.At(LogLevel.Warning));
        // A line break copied from the URL would split the warning over two log lines.
        Assert.DoesNotContain('\n', warning.message);
        // Only the text before the first line break or tab is looked for, as the rest may be
        // altered in the message. Null and empty URLs have no text to find.
        if (!string.IsNullOrEmpty(url))
            Assert.Contains(url.Split('\n', '\t')[0], warning.message);
    }

    [Fact]
    public void PauseAndFocusReportEachChangeOnceBroadcasterFirst()
    {
        Application.pauseChanged += p => _calls.Add($"event pause {p}");
        Application.focusChanged += f => _calls.Add($"event focus {f}");

        // Starting unpaused and focused, these six calls hold four real changes; the repeated
        // Pause(true) and Focus(false) must add nothing. Each change gives two entries,
        // broadcaster first.
        Application.Pause(true);
        Application.Pause(true);
        Application.Focus(false);
        Application.Focus(false);
        Application.Focus(true);
        Application.Pause(false);

        Assert.Equal(new[]
        {
            "broadcast pause True", "event pause True",
            "broadcast focus False", "event focus False",
            "broadcast focus True", "event focus True",
            "broadcast pause False", "event pause False",
        }, _calls);
        Assert.False(Application.isPaused);
        Assert.True(Application.isFocused);
    }

    [Fact]
    public void QuitWaitsForTheTasksThatDelayIt()
    {
        // Stays unfinished until SetResult, standing for a save still being written.
        var save = new TaskCompletionSource();
        Application.quitting += () =>
        {
            _calls.Add("event quitting");
            Application.DelayQuit(save.Task);
        };

        // Quit only sets the request flag; nobody is told until BeginQuit, so the list is still
        // empty.
        Application.Quit();
        Assert.True(Application.quitRequested);
        Assert.Empty(_calls);

        // The second call must not tell the listeners again.
        Application.BeginQuit();
        Application.BeginQuit();
        Assert.Equal(new[] { "broadcast quit", "event quitting" }, _calls);
        Assert.False(Application.IsReadyToQuit());

        save.SetResult();
        Assert.True(Application.IsReadyToQuit());
    }

    [Fact]
    public void AFailedDelayIsLoggedAndDoesNotHoldTheQuit()
    {
        using var capture = new LogCapture();
        // The first listener throws, yet the second must still run and register its task, which
        // has already failed. Both failures are logged, and neither blocks the quit.
        Application.quitting += () => throw new InvalidOperationException("listener broke");
        Application.quitting += () => Application.DelayQuit(Task.FromException(new IOException("disk full")));

        Application.BeginQuit();

        Assert.True(Application.IsReadyToQuit());
        Assert.Equal(new[] { "listener broke", "disk full" }, capture.At(LogLevel.Exception).Select(e => e.message));
    }

    [Fact]
    public void ConfigureResetsTheState()
    {
        // Never completed, so IsReadyToQuit can be true at the end only if Configure forgets the
        // task.
        var delay = new TaskCompletionSource();
        var raised = 0;
        Application.pauseChanged += _ => raised++;
        Application.targetFrameRate = 30;
        Application.Pause(true);
        Application.Focus(false);
        Application.DelayQuit(delay.Task);
        Application.BeginQuit();
        using (new LogCapture()) Application.Fail("Scene Game could not be loaded.");

        // Passing null shows that a broadcaster is optional; the Pause call below then has to work
        // without one.
        Application.Configure(new PlatformOptions { urlLauncher = _launcher }, null);

        Assert.Equal(-1, Application.targetFrameRate);
        Assert.False(Application.isPaused);
        Assert.True(Application.isFocused);
        Assert.False(Application.quitRequested);
        Assert.True(Application.IsReadyToQuit());
        Assert.Null(Application.startupFailure);
        // Pausing again is a real change after the reset, so raised staying at 1 proves the old
        // listener was dropped.
        Application.Pause(true);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void AFailedStartUpKeepsItsFirstReasonAndLogsEach()
    {
        using var capture = new LogCapture();

        // Only the first reason is kept in startupFailure, while both are logged as errors.
        // Failing does not by itself request a quit.
        Application.Fail("Scene Game could not be loaded: Game.scene.json: malformed JSON");
        Application.Fail("Map config Map can't be generated: sizeZ is 200");

        Assert.Equal("Scene Game could not be loaded: Game.scene.json: malformed JSON", Application.startupFailure);
        Assert.Equal(2, capture.At(LogLevel.Error).Count());
        Assert.False(Application.quitRequested);
    }
}
