using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;

namespace Kestrune.Framework.Tests;

/// <summary>
/// A headless game for one test: a fresh data folder, a scratch content folder, a manual wall clock, the log
/// recorded, and the framework's and these tests' types allowed in content. Frames are 0.1 s unless told otherwise.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-tests-" + Guid.NewGuid().ToString("N"));
    readonly List<LogEntry> _log = [];

    public GameFixture(float frameTime = 0.1f)
    {
        contentDirectory = Path.Combine(_folder, "content");
        foreach (var sub in new[] { "assets", "scenes", "templates" })
            Directory.CreateDirectory(Path.Combine(contentDirectory, sub));
        TypeRegistry.RegisterAssembly(typeof(Kestrune.Common.Util).Assembly);
        TypeRegistry.RegisterAssembly(typeof(GameFixture).Assembly);
        Log.messageLogged += Record;
        host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(_folder, "data"),
            contentDirectory = contentDirectory,
            wallClock = clock,
            reachability = reachability,
            logToConsole = false,
        }, frameTime);
    }

    public HeadlessHost host { get; }

    public GameLoop loop => host.loop;

    public ManualWallClock clock { get; } = new();

    /// <summary>What <c>Application.internetReachability</c> answers; a local network until a test sets it.</summary>
    public ManualReachability reachability { get; } = new();

    public string contentDirectory { get; }

    public IReadOnlyList<LogEntry> log
    {
        get { lock (_log) return [.. _log]; }
    }

    public IEnumerable<LogEntry> Logged(LogLevel level) => log.Where(e => e.level == level);

    public void RunFrame() => host.RunFrame();

    public void RunFrames(int count) => host.RunFrames(count);

    public bool RunUntil(Func<bool> predicate, int maxFrames = 1000) => host.RunUntil(predicate, maxFrames);

    /// <summary>
    /// Runs frames until the task ends and returns it. Use this instead of awaiting in a test: the test thread is the
    /// game's main thread, so continuations wait for a frame to drain them, and an await there would never end.
    /// </summary>
    public T Await<T>(T task, double timeoutSeconds = 30) where T : Task
    {
        bool done = SpinWait.SpinUntil(() =>
        {
            host.RunFrame();
            return task.IsCompleted;
        }, TimeSpan.FromSeconds(timeoutSeconds));
        Assert.True(done, $"the task did not end within {timeoutSeconds} s");
        return task;
    }

    /// <summary>
    /// Runs frames until the predicate holds, for work that waits on files written off the main thread: frames
    /// outrun the disk, so the bound is seconds, not a frame count.
    /// </summary>
    public bool RunUntilWritten(Func<bool> predicate, double timeoutSeconds = 30) =>
        SpinWait.SpinUntil(() =>
        {
            if (predicate()) return true;
            host.RunFrame();
            return predicate();
        }, TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>Writes a content file (path relative to the content folder).</summary>
    public void WriteContent(string relativePath, string json)
    {
        var path = Path.Combine(contentDirectory, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Loads the assets written so far; fails the test on any content error.</summary>
    public void LoadContent()
    {
        var errors = loop.LoadContent(logEach: false);
        Assert.True(errors.count == 0, errors.ToString());
    }

    void Record(LogEntry entry)
    {
        lock (_log) _log.Add(entry);
    }

    public void Dispose()
    {
        host.Dispose();
        Log.messageLogged -= Record;
        DeleteFolder();
    }

    // A write a test left running (a save it refused to wait for) may still land a file while we clean up.
    void DeleteFolder()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(10);
            }
        }
    }
}
