/*
 * Keeps the answer callback that Show receives and calls it when the test calls Answer, so a
 * purchase can stay open across frames.
 */
using Platform.Services;

namespace Kestrune.Services.Tests.Purchasing;

/// <summary>A store dialog that waits until the test answers it.</summary>
internal sealed class HeldPrompt : ILocalStorePrompt
{
    Action<LocalStoreAnswer>? _answer;

    public List<string> shown { get; } = [];

    public bool isOpen => _answer is not null;

    public void Show(StoreProduct product, Action<LocalStoreAnswer> answer)
    {
        shown.Add(product.id);
        _answer = answer;
    }

    public void Hide() => _answer = null;

    public void Answer(LocalStoreAnswer answer)
    {
        var callback = _answer ?? throw new InvalidOperationException("no question is open");
        // Cleared before the call, so a question opened by the callback is not wiped afterwards.
        _answer = null;
        callback(answer);
    }
}
