/*
 * Exercises AsyncFile against real files in a temporary folder that each test gets for itself and
 * deletes on disposal. The tests check contents through both AsyncFile and the plain File class,
 * and list the folder afterwards to see that writes leave no temporary files behind. Missing files
 * and folders are treated as ordinary cases, not errors.
 */
using System.Text;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class AsyncFileTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task TextRoundTripsAsUtf8WithoutBom()
    {
        // The folder "sub" does not exist yet, so the write has to create it.
        var path = _folder.Combine("sub", "save.json");
        const string text = "Velmora: ½ tonne of grain, 城";

        // Written twice, so the second write has to replace an existing file.
        await AsyncFile.WriteAllTextAsync(path, "old");
        await AsyncFile.WriteAllTextAsync(path, text);

        var bytes = await AsyncFile.ReadAllBytesAsync(path);
        // Encoding.UTF8.GetBytes adds no byte order mark, so equal bytes prove that none was
        // written.
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes);
        Assert.Equal(text, await AsyncFile.ReadAllTextAsync(path));
        Assert.Equal(new[] { "save.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)));
    }

    [Fact]
    public async Task ReadingTextSkipsAByteOrderMark()
    {
        var path = _folder.Combine("bom.txt");
        File.WriteAllText(path, "grain", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal("grain", await AsyncFile.ReadAllTextAsync(path));
    }

    [Fact]
    public async Task ACancelledWriteKeepsTheOldContentAndLeavesNoTemporaryFile()
    {
        var path = _folder.Combine("save.json");
        await AsyncFile.WriteAllTextAsync(path, "old");
        using var cancel = new CancellationTokenSource();
        // Cancelled before the write begins, so the old content must stay untouched. ThrowsAny
        // also accepts TaskCanceledException, which derives from the expected type.
        cancel.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => AsyncFile.WriteAllBytesAsync(path, new byte[64 * 1024], cancel.Token));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(new[] { "save.json" }, _folder.FileNames());
    }

    [Fact]
    public void ExistsAndDelete()
    {
        var path = _folder.Combine("save.json");
        File.WriteAllText(path, "x");

        Assert.True(AsyncFile.Exists(path));
        AsyncFile.Delete(path);
        Assert.False(AsyncFile.Exists(path));
        // Deleting what is not there, even in a missing folder, is not an error.
        AsyncFile.Delete(path);
        AsyncFile.Delete(_folder.Combine("missing", "save.json"));
    }

    /// <summary>
    /// A folder blocks a name just as a file does.
    /// </summary>
    [Theory]
    [InlineData("save.json", true)]
    [InlineData("saves", true)]
    [InlineData("free.json", false)]
    public void IsTakenByAFileOrAFolder(string name, bool taken)
    {
        File.WriteAllText(_folder.Combine("save.json"), "x");
        Directory.CreateDirectory(_folder.Combine("saves"));

        Assert.Equal(taken, AsyncFile.IsTaken(_folder.Combine(name)));
    }

    [Fact]
    public void FilesInMatchesNamesDirectlyInTheFolderAndMayRemoveThemMeanwhile()
    {
        // Two names match the pattern; the third has another prefix, and the match inside "sub"
        // must be left out because the search does not go into subfolders.
        foreach (var name in new[] { "save.json.tmp-1", "save.json.tmp-2", "other.json.tmp-1" })
            File.WriteAllText(_folder.Combine(name), "x");
        Directory.CreateDirectory(_folder.Combine("sub"));
        File.WriteAllText(_folder.Combine("sub", "save.json.tmp-3"), "x");

        var found = AsyncFile.FilesIn(_folder.path, "save.json*.tmp-*");
        // The files are deleted while the result is walked, and the result is read again
        // afterwards. A listing that went back to the disk would come up empty the second time.
        foreach (var file in found) AsyncFile.Delete(file);

        Assert.Equal(new[] { "save.json.tmp-1", "save.json.tmp-2" }, found.Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "other.json.tmp-1" }, _folder.FileNames());
        Assert.Empty(AsyncFile.FilesIn(_folder.Combine("missing"), "*"));
    }
}
