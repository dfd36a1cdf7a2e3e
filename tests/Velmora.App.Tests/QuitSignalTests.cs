namespace Velmora.App.Tests;

/// <summary>A terminal closed (SIGHUP) or a stop asked for (SIGTERM) saves the game as the window's close button does.</summary>
public sealed class QuitSignalTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(AppProcess.SIGTERM)]
    [InlineData(AppProcess.SIGHUP)]
    public void ASignalRunsTheQuitSaveAndTheNextRunLoadsIt(int signal)
    {
        var data = _folder.Combine("data");
        var save = Path.Combine(data, "state.json");
        string[] endless = ["--headless", "--data-dir", data];
        using (var first = new AppProcess(endless))
        {
            // The balances are first told 10 s into the game: start-up is over and saving is on by then.
            Assert.True(first.WaitForLine(line => line.StartsWith("Balances at ", StringComparison.Ordinal)), string.Join("\n", first.output));
            // A minute from the autosave, so only the quit can write the save.
            Assert.False(File.Exists(save));

            first.Signal(signal);

            Assert.Equal(ExitCodes.Success, first.WaitForExit());
            Assert.Contains(first.output, line => line.Contains("Saved data to " + save, StringComparison.Ordinal));
            Assert.Matches(@"^Ran \d+ frames$", first.output[^1]);
        }
        Assert.True(File.Exists(save));

        // The load reads the file off the main thread, so a run cut at a fixed frame count can end before it on a
        // busy machine: the second run goes on until the load is told.
        using var second = new AppProcess(endless);
        Assert.True(second.WaitForLine(line => line.Contains("State loaded from file " + save, StringComparison.Ordinal)),
            string.Join("\n", second.output));
        second.Signal(AppProcess.SIGTERM);
        Assert.Equal(ExitCodes.Success, second.WaitForExit());
    }
}
