namespace Platform.Services;

/// <summary>
/// How the local test store behaves in one game loop. Tests, the test helper process and the benchmark set these
/// before the store initializes; the game itself leaves them alone.
/// </summary>
public sealed class LocalStoreOptions
{
    public const string DefaultFileName = "local-store.json";

    /// <summary>Initialization fails instead of succeeding on the next frame.</summary>
    public bool failInitialization { get; set; }

    /// <summary>Every purchase is answered so on the next frame, with no dialog; null asks through <see cref="prompt"/>.</summary>
    public LocalStoreAnswer? answer { get; set; }

    /// <summary>The dialog that asks the player; a purchase with neither an answer nor a prompt fails.</summary>
    public ILocalStorePrompt? prompt { get; set; }

    /// <summary>The transactions' file in the data folder.</summary>
    public string fileName { get; set; } = DefaultFileName;

    /// <summary>Called when a purchase is asked of the store, before it shows anything.</summary>
    public Action<StoreProduct>? onAsked { get; set; }

    /// <summary>Called when a bought transaction is written to the data folder, before it is delivered.</summary>
    public Action<StoreProduct>? onRecorded { get; set; }

    /// <summary>Called when the listener confirms a pending purchase, before the store forgets it.</summary>
    public Action<StoreProduct>? onConfirming { get; set; }
}
