namespace Kestrune.IncrementalEngine;

/// <summary>
/// Watches a task's last ten progress samples: stalled while all ten are equal. The ring starts as ten zeros, and
/// they count, so a task whose first progress is 0 is stalled at once.
/// </summary>
public sealed class StallDetector
{
    public const int SAMPLE_COUNT = StallWindow.SampleCount;

    StallWindow _window;

    /// <summary>Raised with the new state each time the stalled state changes.</summary>
    public event Action<bool>? stalledCallback;

    public bool isStalled => _window.isStalled;

    public void Sample(float progress)
    {
        // The state is stored before the callback, so a failing listener doesn't hear the same change again next sample.
        if (_window.Sample(progress)) stalledCallback?.Invoke(_window.isStalled);
    }
}
