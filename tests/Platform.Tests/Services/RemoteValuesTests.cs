/*
 * Checks where RemoteValues finds its JSON and what it refuses: a missing file, an address that is
 * not https, a file over the size limit. Fetch starts the asynchronous call and drives the
 * fixture's frames until it completes, so the tests read a plain result. LocalFile points into the
 * fixture's data folder, which ties the file a test writes to the one the fetch reads.
 */
using Platform.Services;
using Platform.Tests.Scenes;

namespace Platform.Tests.Services;

public sealed class RemoteValuesTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    string LocalFile => Path.Combine(_game.dataDirectory, RemoteValuesOptions.DefaultFileName);

    /// <summary>Runs frames until the fetch ends: its continuations come back on the game's main thread.</summary>
    RemoteValuesResult Fetch(RemoteValuesOptions options)
    {
        var fetch = RemoteValues.FetchAsync(options);
        Assert.True(SpinWait.SpinUntil(() =>
        {
            _game.RunFrame();
            return fetch.IsCompleted;
        }, TimeSpan.FromSeconds(30)));
        // The task has completed by now, so this cannot block; a fetch that threw would surface
        // here as an AggregateException.
        return fetch.Result;
    }

    [Fact]
    public void WithoutAnAddressTheDataFolderFileIsTheSourceAndWithoutItTheFetchFails()
    {
        // Must run before the file is written, since both fetches use the same default options and
        // only the file's presence tells them apart.
        var missing = Fetch(new RemoteValuesOptions());
        File.WriteAllText(LocalFile, """{ "Gold[abc]": { "price": 3 } }""");
        var found = Fetch(new RemoteValuesOptions());

        Assert.False(missing.success);
        Assert.Equal(RemoteValuesOrigin.None, missing.origin);
        Assert.True(found.success);
        Assert.Equal(RemoteValuesOrigin.File, found.origin);
        Assert.Contains("Gold[abc]", found.json);
        Assert.Equal(LocalFile, found.source);
        Assert.False(RemoteValues.IsConnected(new RemoteValuesOptions()));
    }

    public static TheoryData<string, string> RefusedAddresses => new()
    {
        { "http://example.com/values.json", "https" },
        { "file:///etc/passwd", "https" },
        { "values.json", "https" },
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void OnlyHttpsAddressesAreFetched(string address, string reason)
    {
        var result = Fetch(new RemoteValuesOptions { address = address });

        Assert.False(result.success);
        Assert.Contains(reason, result.error);
    }

    [Fact]
    public void AnOversizedFileIsRefused()
    {
        // 2048 spaces are 2048 bytes in UTF-8, twice the limit set below.
        File.WriteAllText(LocalFile, new string(' ', 2048));

        var result = Fetch(new RemoteValuesOptions { maxBytes = 1024 });

        Assert.False(result.success);
        Assert.Contains("larger than 1024 bytes", result.error);
    }
}
