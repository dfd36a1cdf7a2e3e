namespace Platform.Services;

/// <summary>Asks the player about one purchase of the local test store; the UI layer draws it.</summary>
public interface ILocalStorePrompt
{
    /// <summary>Shows the question; <paramref name="answer"/> is called once, on the main thread.</summary>
    void Show(StoreProduct product, Action<LocalStoreAnswer> answer);

    /// <summary>Takes the question away without an answer.</summary>
    void Hide();
}
