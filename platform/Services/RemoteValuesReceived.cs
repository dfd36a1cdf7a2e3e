namespace Platform.Services;

/// <summary>
/// What the remote-values stand-in was given in this run: the environments it was initialized for, how often it
/// signed in and the two attribute records of each fetch. Kept for tests and the log; none of it is sent anywhere.
/// </summary>
public sealed class RemoteValuesReceived
{
    readonly List<string> _environments = [];
    readonly List<(object user, object app)> _attributes = [];

    /// <summary>The environment name of each initialization, in order.</summary>
    public IReadOnlyList<string> environments => _environments;

    /// <summary>The user and app attribute records of each fetch, in order.</summary>
    public IReadOnlyList<(object user, object app)> attributes => _attributes;

    public int signIns { get; private set; }

    internal void Initialized(string environmentName) => _environments.Add(environmentName);

    internal void SignedIn() => signIns++;

    internal void Fetched(object user, object app) => _attributes.Add((user, app));
}
