namespace Kestrune.IncrementalEngine;

/// <summary>
/// Watches a task's last ten progress samples: stalled while all ten are equal. The ring starts as ten zeros, and
/// they count, so a task whose first progress is 0 is stalled at once.
/// </summary>
public sealed class StallDetector
{
    public const int SAMPLE_COUNT = 10;

    readonly float[] _samples = new float[SAMPLE_COUNT];
    int _index;
    bool _isStalled;

    /// <summary>Raised with the new state each time the stalled state changes.</summary>
    public event Action<bool>? stalledCallback;

    public bool isStalled => _isStalled;

    public void Sample(float progress)
    {
        // The index wraps: it only ever needs a position in the ring.
        _index = (_index + 1) % SAMPLE_COUNT;
        _samples[_index] = progress;

        bool stalled = true;
        float first = _samples[0];
        for (int i = 1; i < SAMPLE_COUNT; i++)
        {
            if (_samples[i] != first)
            {
                stalled = false;
                break;
            }
        }
        if (stalled == _isStalled) return;
        // Stored before the callback, so a failing listener doesn't hear the same change again next sample.
        _isStalled = stalled;
        stalledCallback?.Invoke(stalled);
    }
}
