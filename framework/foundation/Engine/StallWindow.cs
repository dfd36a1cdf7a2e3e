namespace Kestrune.IncrementalEngine;

/// <summary>
/// The last <see cref="SampleCount"/> progress samples, kept as the length of the run of equal samples at their end:
/// all of them are equal exactly when that run covers the window. The window starts as that many zeros.
/// </summary>
internal struct StallWindow
{
    public const int SampleCount = 10;

    float _last;
    // Equal samples at the end of the window, capped at its size; the offset makes a default window full of zeros.
    int _runBelowFull;
    bool _isStalled;

    public readonly bool isStalled => _isStalled;

    /// <summary>Adds a sample; true when the stalled state changed (the new state is already stored).</summary>
    public bool Sample(float progress)
    {
        // Float equality holds within a run, so comparing neighbours tells the same as comparing all with one;
        // NaN equals nothing and ends every run.
        if (progress == _last)
        {
            if (_runBelowFull > 0) _runBelowFull--;
        }
        else
        {
            _runBelowFull = SampleCount - 1;
        }
        _last = progress;
        bool stalled = _runBelowFull == 0;
        if (stalled == _isStalled) return false;
        _isStalled = stalled;
        return true;
    }
}
