using System.Net.NetworkInformation;
using Platform.Core;

namespace Platform.Services;

/// <summary>
/// The local stand-in for a remote-configuration service: one HTTPS GET when an address is set, otherwise
/// remote-config.json in the data folder; with neither the fetch fails. Initialization, sign-in and the fetch's
/// attribute records are only recorded (<see cref="received"/>, and a log line each): nothing is sent anywhere.
/// </summary>
public static class RemoteValues
{
    static readonly HttpClient s_http = new();
    static readonly PerLoop<RemoteValuesReceived> s_received = new(static () => new());

    /// <summary>What this run's initializations, sign-ins and fetches were given.</summary>
    public static RemoteValuesReceived received => s_received.value;

    /// <summary>The internet-connection check: whatever the loop's reachability says.</summary>
    public static bool HasInternetConnection() => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Signed in for the rest of the run once <see cref="SignInAnonymouslyAsync"/> has been called.</summary>
    public static bool isSignedIn => received.signIns > 0;

    /// <summary>Connected only with an address to reach and a network to reach it on.</summary>
    public static bool IsConnected(RemoteValuesOptions options) =>
        !string.IsNullOrWhiteSpace(options.address) && NetworkInterface.GetIsNetworkAvailable();

    /// <summary>Initializes the services for <paramref name="environmentName"/> ("dev", "production"); only recorded.</summary>
    public static Task InitializeAsync(string environmentName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentName);
        received.Initialized(environmentName);
        Log.Info($"Remote values: services initialized for the \"{environmentName}\" environment");
        return Task.CompletedTask;
    }

    /// <summary>An anonymous sign-in; there is no account behind it, so it is only recorded.</summary>
    public static Task SignInAnonymouslyAsync()
    {
        received.SignedIn();
        Log.Info("Remote values: signed in anonymously");
        return Task.CompletedTask;
    }

    /// <summary>Fetches as <see cref="FetchAsync(RemoteValuesOptions, CancellationToken)"/> after recording the two attribute records, which stay here.</summary>
    public static Task<RemoteValuesResult> FetchAsync(RemoteValuesOptions options, object userAttributes, object appAttributes, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(userAttributes);
        ArgumentNullException.ThrowIfNull(appAttributes);
        received.Fetched(userAttributes, appAttributes);
        Log.Info($"Remote values: fetching with {userAttributes} and {appAttributes}");
        return FetchAsync(options, cancellationToken);
    }

    public static async Task<RemoteValuesResult> FetchAsync(RemoteValuesOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!string.IsNullOrWhiteSpace(options.address)) return await FetchRemoteAsync(options, cancellationToken);

        var path = Path.Combine(DataFolders.persistentDataPath, options.fileName);
        if (!File.Exists(path)) return RemoteValuesResult.Failed($"no address is set and there is no {options.fileName} in the data folder");
        try
        {
            var info = new FileInfo(path);
            if (info.Length > options.maxBytes) return RemoteValuesResult.Failed($"{options.fileName} is larger than {options.maxBytes} bytes");
            return new RemoteValuesResult(true, await AsyncFile.ReadAllTextAsync(path, cancellationToken), RemoteValuesOrigin.File, null) { source = path };
        }
        catch (IOException e)
        {
            return RemoteValuesResult.Failed($"{options.fileName} could not be read: {e.Message}");
        }
    }

    static async Task<RemoteValuesResult> FetchRemoteAsync(RemoteValuesOptions options, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(options.address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
            return RemoteValuesResult.Failed("the remote-values address must be an absolute https address");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(options.timeout);
        try
        {
            using var response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (!response.IsSuccessStatusCode) return RemoteValuesResult.Failed($"the remote-values server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > options.maxBytes)
                return RemoteValuesResult.Failed($"the remote values are larger than {options.maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, timeout.Token)) > 0)
            {
                if (buffer.Length + read > options.maxBytes) return RemoteValuesResult.Failed($"the remote values are larger than {options.maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return new RemoteValuesResult(true, System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), RemoteValuesOrigin.Remote, null)
            {
                source = options.address,
            };
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return RemoteValuesResult.Failed($"the remote-values request took longer than {options.timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return RemoteValuesResult.Failed($"the remote-values request failed: {e.Message}");
        }
    }
}
