/*
 * Checks where the data folder, preferences and log end up. DataFolders.Resolve is tested with a
 * made-up environment and home folder, so the machine's own settings play no part; Configure and
 * GameLoop are tested on real temporary folders. An override wins over the XDG variables, and
 * these win over the defaults under the home folder. The log sits in the data folder in each case.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class DataFoldersTests
{
    const string Home = "/home/ada";

    /// <summary>
    /// The columns are the reason, the override, the two XDG variables, then the expected data
    /// folder and preferences file. Empty or relative XDG values count as unset, and so does a
    /// blank override. An override is used as it is, without "velmora" added, and takes the
    /// preferences in too.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string, string> Cases => new()
    {
        { "no XDG variables", null, null, null, "/home/ada/.local/share/velmora", "/home/ada/.config/velmora/prefs.json" },
        { "XDG variables set", null, "/xdg/data", "/xdg/config", "/xdg/data/velmora", "/xdg/config/velmora/prefs.json" },
        { "empty XDG variables", null, "", "", "/home/ada/.local/share/velmora", "/home/ada/.config/velmora/prefs.json" },
        { "relative XDG variables", null, "data", "./config", "/home/ada/.local/share/velmora", "/home/ada/.config/velmora/prefs.json" },
        { "override beats XDG", "/ci/run1", "/xdg/data", "/xdg/config", "/ci/run1", "/ci/run1/prefs.json" },
        { "blank override", "  ", "/xdg/data", null, "/xdg/data/velmora", "/home/ada/.config/velmora/prefs.json" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesFolders(string why, string? overrideDir, string? dataHome, string? configHome, string expectedData, string expectedPrefs)
    {
        // A null value reads the same as a missing variable, because the lookup returns null for
        // both.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome };

        var paths = DataFolders.Resolve(overrideDir, "velmora", name => env.GetValueOrDefault(name), Home);

        // Assert.True is used because it takes a message, so a failure names its case.
        Assert.True(expectedData == paths.dataDirectory, why);
        Assert.Equal(expectedPrefs, paths.preferencesPath);
        Assert.Equal(Path.Combine(expectedData, "log.txt"), paths.logPath);
    }

    [Fact]
    public void ConfigureWithAnOverrideCreatesItAndKeepsEverythingInside()
    {
        using var folder = new TempFolder();
        // Neither level exists yet, so Configure has to create both.
        var dataDir = folder.Combine("nested", "data");

        DataFolders.Configure(dataDir, "velmora");

        Assert.True(Directory.Exists(dataDir));
        Assert.Equal(dataDir, DataFolders.persistentDataPath);
        Assert.Equal(Path.Combine(dataDir, "prefs.json"), DataFolders.preferencesPath);
        Assert.Equal(Path.Combine(dataDir, "log.txt"), DataFolders.logPath);
        Assert.Equal(dataDir, Application.persistentDataPath);
    }

    // The folder is named with what is in its way; the failed loop leaves nothing running, so the next one starts.
    [Theory]
    [InlineData("blocker", "it is a file, not a folder")]
    [InlineData("blocker/data", "{blocker} is a file, not a folder")]
    public void AnUnusableDataFolderIsRefusedWithItsNameAndWhy(string dataDir, string reason)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("blocker"), "");
        var options = new PlatformOptions { dataDirectory = folder.Combine(dataDir), contentDirectory = folder.path, logToConsole = false };

        var error = Assert.Throws<DataFolderException>(() => new GameLoop(options));

        // The temporary path is not known in the attribute, so {blocker} is filled in here. When
        // the blocker is the data folder itself the reason says "it"; when it is a parent, the
        // reason gives the parent's path.
        Assert.Equal($"The data folder {folder.Combine(dataDir)} can't be used: {reason.Replace("{blocker}", folder.Combine("blocker"), StringComparison.Ordinal)}.", error.Message);
        Assert.Null(GameLoop.current);
        // Only the data folder differs from the refused options, so the earlier failure came from
        // that setting alone.
        using var next = new GameLoop(options with { dataDirectory = folder.Combine("data") });
        Assert.Same(next, GameLoop.current);
    }
}
