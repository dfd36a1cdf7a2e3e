/*
 * Runs the launcher in-process with command-line arguments and checks its exit code, what it
 * prints and the files it leaves. Output and errors go to string writers, and content and data
 * live under a temporary folder that is deleted with the test instance. xUnit creates a new
 * instance for each case, so no output or files carry over from one to the next.
 */
namespace Velmora.App.Tests;

public sealed class LauncherTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly StringWriter _output = new();
    readonly StringWriter _error = new();

    public void Dispose() => _folder.Dispose();

    int Run(params string[] args) => Launcher.Run(args, _output, _error);

    /// <summary>
    /// Empty entries are dropped, so the newline after the last message doesn't count as a line and
    /// lines[^1] is the closing frame count.
    /// </summary>
    string[] OutputLines() => _output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void AHeadlessRunOpensTheBootstrapSceneRunsTheFramesAndWritesOnlyInTheDataFolder()
    {
        var data = _folder.Combine("data");

        int exitCode = Run("--headless", "--frames", "10", "--data-dir", data);

        Assert.Equal(ExitCodes.Success, exitCode);
        var lines = OutputLines();
        Assert.Equal("Scene loaded: LoadingScene", lines[0]);
        Assert.Contains("Scene loaded: Core", lines);
        // Frames past the limit are the quit waiting for the save to reach the disk.
        var ran = System.Text.RegularExpressions.Regex.Match(lines[^1], @"^Ran (\d+) frames$");
        Assert.True(ran.Success && int.Parse(ran.Groups[1].Value) >= 10, lines[^1]);
        Assert.Equal("", _error.ToString());
        Assert.True(File.Exists(Path.Combine(data, "log.txt")));
    }

    [Fact]
    public void AHeadlessRunOpensTheSceneNamedOnTheCommandLine()
    {
        var content = _folder.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The content folder gets no project.json, so the scene name can only come from --scene.
        File.WriteAllText(Path.Combine(content, "scenes", "Empty.scene.json"), """{ "objects": [] }""");

        int exitCode = Run("--headless", "--frames", "3", "--content", content, "--scene", "Empty", "--data-dir", _folder.Combine("data"));

        Assert.Equal(ExitCodes.Success, exitCode);
        // The whole output is compared: with an empty scene the run ends on exactly the three
        // frames asked for.
        Assert.Equal(["Scene loaded: Empty", "Ran 3 frames"], OutputLines());
    }

    [Theory]
    [InlineData("missing-scene", "Scene Nowhere could not be loaded.")]
    [InlineData("no-project-file", "project.json")]
    [InlineData("project-file-without-scene", "needs \"bootstrapScene\"")]
    [InlineData("project-file-malformed", "project.json")]
    public void ARunThatCannotOpenItsSceneExitsWithOne(string setUp, string reported)
    {
        var content = _folder.Combine("content");
        Directory.CreateDirectory(content);
        var project = Path.Combine(content, "project.json");
        // "no-project-file" has no case here on purpose of the data: the content folder simply
        // stays empty.
        switch (setUp)
        {
            case "missing-scene": File.WriteAllText(project, """{ "bootstrapScene": "Nowhere" }"""); break;
            case "project-file-without-scene": File.WriteAllText(project, """{ "firstScene": "Bootstrap" }"""); break;
            // The JSON breaks off after the colon, so it fails to parse, unlike the case above,
            // which parses but lacks the key.
            case "project-file-malformed": File.WriteAllText(project, """{ "bootstrapScene": """); break;
        }

        int exitCode = Run("--headless", "--frames", "3", "--content", content, "--data-dir", _folder.Combine("data"));

        Assert.Equal(ExitCodes.Failure, exitCode);
        Assert.Contains(reported, _error.ToString());
        // The frame count belongs to a run that opened its scene, so a failed one must not print
        // it.
        Assert.DoesNotContain("Ran ", _output.ToString());
    }
}
