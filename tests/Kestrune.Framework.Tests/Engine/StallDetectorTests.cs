/*
 * Checks StallDetector, which counts as stalled while its last ten samples are equal and calls its
 * listeners when that state changes. The table test feeds a sequence, writes the state after each
 * sample as a letter and compares the announcements with the changes it saw from outside. The last
 * test covers a listener that throws.
 */
using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class StallDetectorTests
{
    /// <summary>
    /// The expected text has one letter per sample, S for stalled. Ten samples of 0.5 give nine
    /// dashes and an S, because one of the initial zeros stays in the window until the tenth sample
    /// pushes it out.
    /// </summary>
    public static TheoryData<string, float[], string> Sequences => new()
    {
        // The window starts as ten zeros, so a first 0 stalls at once; -0 equals them.
        { "first zero", [0f], "S" },
        { "negative zero", [-0f, 0f], "SS" },
        { "ten equal samples", Repeat(0.5f, 10), Stalls(9, 1) },
        { "zero left and met again", [0f, 0.1f, .. Repeat(0f, 10)], "S" + Stalls(10, 1) },
        { "a different sample restarts the count", [.. Repeat(0.5f, 9), 0.6f, .. Repeat(0.6f, 9)], Stalls(18, 1) },
        { "not a number equals nothing", Repeat(float.NaN, 12), Stalls(12, 0) },
        { "not a number inside a run", [.. Repeat(0.5f, 5), float.NaN, .. Repeat(0.5f, 10)], Stalls(15, 1) },
        { "stalled stays stalled", Repeat(0.5f, 25), Stalls(9, 16) },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void StalledWhileTheLastTenSamplesAreEqualAndEachChangeIsAnnouncedOnce(string name, float[] samples, string expected)
    {
        var detector = new StallDetector();
        var announced = new List<bool>();
        detector.stalledCallback += announced.Add;
        var states = new System.Text.StringBuilder();
        var changes = new List<bool>();
        bool previous = false;

        foreach (float sample in samples)
        {
            detector.Sample(sample);
            states.Append(detector.isStalled ? 'S' : '-');
            // The detector starts unstalled, so a stall on the very first sample counts as a
            // change.
            if (detector.isStalled != previous) changes.Add(detector.isStalled);
            previous = detector.isStalled;
        }

        Assert.True(expected == states.ToString(), $"{name}: expected {expected}, got {states}");
        Assert.Equal(changes, announced);
    }

    [Fact]
    public void AFailingListenerHearsAChangeOnlyOnce()
    {
        var detector = new StallDetector();
        int calls = 0;
        detector.stalledCallback += _ =>
        {
            calls++;
            throw new InvalidOperationException("listener failed");
        };

        // The exception reaches the caller of Sample, but the change must already count as
        // announced: the second zero is still stalled and must not call the listener again.
        Assert.Throws<InvalidOperationException>(() => detector.Sample(0f));
        detector.Sample(0f);

        Assert.True(detector.isStalled);
        Assert.Equal(1, calls);
    }

    /// <summary>The expected states: so many samples moving, then so many stalled.</summary>
    static string Stalls(int moving, int stalled) => new string('-', moving) + new string('S', stalled);

    static float[] Repeat(float value, int count) => Enumerable.Repeat(value, count).ToArray();
}
