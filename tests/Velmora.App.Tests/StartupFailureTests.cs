/*
 * Runs the launcher with arguments that make start-up fail or end early, and checks the exit code,
 * both output writers and the logged errors. Most tests call it in this process through Run, which
 * passes in the captured writers; the one that needs a changed environment variable starts a
 * separate process. Broken content is made by overwriting one file in a private copy of the
 * content folder. The log event is static, so the listener added in the constructor has to be
 * removed on disposal.
 */
using Platform.Core;

namespace Velmora.App.Tests;

/// <summary>
/// How a run that can't start ends: one line naming what failed and why, exit 1, no stack trace; and a quit while
/// start-up is still loading is a normal end.
/// </summary>
public sealed class StartupFailureTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly StringWriter _output = new();
    readonly StringWriter _error = new();
    /// <summary>
    /// Holds entries of level Error and above; warnings are not collected, so a test that expects
    /// this list to be empty still tolerates them.
    /// </summary>
    readonly List<LogEntry> _problems = [];

    public StartupFailureTests() => Log.messageLogged += OnLogged;

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _folder.Dispose();
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Error) _problems.Add(entry);
    }

    int Run(params string[] args) => Launcher.Run(args, _output, _error);

    [Theory]
    [InlineData("taken", "it is a file, not a folder")]
    [InlineData("taken/data", "{taken} is a file, not a folder")]
    public void AnUnusableDataFolderIsOneLineAndExitOne(string dataDir, string reason)
    {
        // A plain file stands where a folder is wanted. In the first case it is the data folder
        // itself, in the second it is the parent of the data folder, so the reason has to name the
        // parent's path.
        var taken = _folder.Combine("taken");
        File.WriteAllText(taken, "");
        var folder = _folder.Combine(dataDir);

        int exitCode = Run("--headless", "--frames", "3", "--data-dir", folder);

        Assert.Equal(ExitCodes.Failure, exitCode);
        // Attribute arguments must be constants, so the temporary path is put in for {taken} here.
        // The comparison is exact, which also rules out a stack trace or a second line.
        Assert.Equal($"The data folder {folder} can't be used: {reason.Replace("{taken}", taken, StringComparison.Ordinal)}.{Environment.NewLine}", _error.ToString());
        Assert.Equal("", _output.ToString());
    }

    [Fact]
    public void ADataHomeThatIsAFileIsOneLineAndExitOne()
    {
        var taken = _folder.Combine("taken");
        File.WriteAllText(taken, "");
        // The variable is given to a child process only, so the environment of the other tests in
        // this process stays unchanged.
        using var game = new AppProcess(["--headless", "--frames", "3"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = taken });

        Assert.Equal(ExitCodes.Failure, game.WaitForExit());

        // The line names the application's folder below the data home, while the reason names the
        // data home, which is the file in the way.
        Assert.Equal([$"The data folder {Path.Combine(taken, Launcher.ApplicationFolder)} can't be used: {taken} is a file, not a folder."], game.errors);
    }

    // Each breaks one shipped file in a copy of the content: the Game scene itself, or the map config it generates from.
    [Theory]
    [InlineData("scenes/Game.scene.json", """{ "objects": [ """, "Scene Game could not be loaded: {content}/scenes/Game.scene.json: /: malformed JSON")]
    [InlineData("assets/map/MapConfig.json", """{ "$type": "Velmora.World.MapConfig", "$name": "MapConfig", "sizeX": 30, "sizeZ": 200, "seed": 1, "weights": [1, 1, 1, 1, 1] }""",
        "Map config MapConfig can't be generated: sizeZ is 200, but a map has 1 to 100 rows.")]
    [InlineData("assets/map/MapConfig.json", """{ "$type": "Velmora.World.MapConfig", "$name": "MapConfig", "sizeX": -5, "sizeZ": 30, "seed": 1, "weights": [1, 1, 1, 1, 1] }""",
        "Map config MapConfig can't be generated: sizeX is -5, but a map has 1 to 100 columns.")]
    [InlineData("assets/map/MapConfig.json", """{ "$type": "Velmora.World.MapConfig", "$name": "MapConfig", "sizeX": 100000, "sizeZ": 30, "seed": 1, "weights": [1, 1, 1, 1, 1] }""",
        "Map config MapConfig can't be generated: sizeX is 100000, but a map has 1 to 100 columns.")]
    public void AGameWhoseSceneOrMapFailsToLoadStopsWithOneErrorAndExitOne(string file, string json, string reason)
    {
        var content = _folder.Combine("content");
        // The content next to the test binaries is shared with the other tests, so only a copy may
        // be broken.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.WriteAllText(Path.Combine(content, file), json);

        // No frame limit: the failure alone ends the run.
        int exitCode = Run("--headless", "--content", content, "--data-dir", _folder.Combine("data"));

        Assert.Equal(ExitCodes.Failure, exitCode);
        // Exactly one error may be logged: a follow-on error caused by the first would fail the
        // test here.
        var problem = Assert.Single(_problems);
        Assert.Equal(LogLevel.Error, problem.level);
        // Only the start is compared, so a message may go on with further detail after the
        // expected reason.
        Assert.StartsWith(reason.Replace("{content}", content, StringComparison.Ordinal), problem.message);
        Assert.DoesNotContain("Ran ", _output.ToString());
    }

    // Quits that land while the Core scene (3, 4) or the Game scene (7, 8) is still loading.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    public void AQuitWhileAStartUpSceneLoadsIsANormalEnd(int frames)
    {
        // The frame limit is what makes the run quit, so its value decides how far loading has
        // come by then.
        int exitCode = Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _folder.Combine("data"));

        Assert.Equal(ExitCodes.Success, exitCode);
        Assert.Empty(_problems);
        Assert.Equal("", _error.ToString());
    }

    static void CopyFolder(string from, string to)
    {
        // File.Copy does not create folders, so the whole tree is made before any file is copied.
        foreach (var folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        // Needed for a source without subfolders, where the loop above creates nothing; it does no
        // harm if the folder exists.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
