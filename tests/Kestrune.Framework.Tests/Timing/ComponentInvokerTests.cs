/*
 * Exercises the delayed, repeating and conditional calls of ComponentInvoker through a Caller that
 * records when its Tick runs. Pending work is kept in a table keyed by delegate, which IsInvoked,
 * CancelInvoke and CancelRun look up. Time moves only when a test runs frames, each 0.1 s long, so
 * frame counts translate directly into expected times.
 */
using System.Collections;
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Timing;

public sealed class ComponentInvokerTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Caller _caller;

    public ComponentInvokerTests() => _caller = new SceneObject("Caller").AddComponent<Caller>();

    public void Dispose() => _game.Dispose();

    /// <summary>Records the game time of each call of <see cref="Tick"/>.</summary>
    public sealed class Caller : ComponentInvoker
    {
        public readonly List<float> ticks = [];

        public void Tick() => ticks.Add(Time.time);
    }

    [Fact]
    public void TheSameMethodOfTheSameObjectIsOneKey()
    {
        // Due at 1.0 s, but the second Invoke at 0.5 s replaces it and moves the call to 1.5 s.
        // Nothing has run by 1.4 s, and the later frames show a single tick.
        _caller.Invoke(_caller.Tick, 1f);
        _game.RunFrames(5);
        _caller.Invoke(_caller.Tick, 1f);

        _game.RunFrames(9);
        Assert.Empty(_caller.ticks);
        _game.RunFrames(20);
        Assert.Equal([1.5f], _caller.ticks, new Near());
    }

    [Fact]
    public void TwoClosuresAreTwoKeys()
    {
        int calls = 0;
        // The two lambdas look alike but are separate methods, so the second does not replace the
        // first and both run.
        _caller.Invoke(() => calls++, 0.5f);
        _caller.Invoke(() => calls++, 0.5f);

        _game.RunFrames(6);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void ADelayOfZeroCallsNowAndLeavesAPendingCallAlone()
    {
        _caller.Invoke(_caller.Tick, 1f);

        _caller.Invoke(_caller.Tick, 0f);

        // The call happened inside Invoke, at time 0 and before any frame, while the one due at 1
        // s stays in the table.
        Assert.Equal([0f], _caller.ticks);
        Assert.True(_caller.IsInvoked(_caller.Tick));
        _game.RunFrames(10);
        Assert.Equal([0f, 1f], _caller.ticks, new Near());
    }

    [Fact]
    public void NextFrameIsOneFrame()
    {
        _caller.Invoke(_caller.Tick, ComponentInvoker.NextFrame);
        Assert.Empty(_caller.ticks);

        _game.RunFrame();

        Assert.Equal([0.1f], _caller.ticks, new Near());
    }

    [Fact]
    public void AOneShotLeavesTheTableBeforeItsActionRuns()
    {
        var seen = new List<bool>();
        void Again()
        {
            // Reads false because the entry is already gone when the action runs. That lets the
            // action schedule itself again under the same key without the new entry being removed
            // afterwards.
            seen.Add(_caller.IsInvoked(Again));
            if (seen.Count == 1) _caller.Invoke(Again, 0.5f);
        }

        _caller.Invoke(Again, 0.5f);
        _game.RunFrames(5);
        Assert.Equal([false], seen);
        Assert.True(_caller.IsInvoked(Again));
        _game.RunFrames(5);

        Assert.Equal([false, false], seen);
        Assert.False(_caller.IsInvoked(Again));
    }

    [Fact]
    public void RepeatingCallsComeAtTheDelayThenEveryRateUntilCancelled()
    {
        _caller.InvokeRepeating(_caller.Tick, 2f, 5f);

        // 130 frames reach 13 s, past the ticks at 2, 7 and 12 s. The 100 frames after the cancel
        // pass 17 and 22 s, where further ticks would have come.
        _game.RunFrames(130);
        _caller.CancelInvoke(_caller.Tick);
        _game.RunFrames(100);

        Assert.Equal([2f, 7f, 12f], _caller.ticks, new Near());
        Assert.False(_caller.IsInvoked(_caller.Tick));
    }

    [Fact]
    public void RunWhenTestsItsConditionFromTheNextFrame()
    {
        bool ready = true;
        _caller.RunWhen(_caller.Tick, () => ready, 0f);
        // The condition already holds, yet nothing runs inside the call itself.
        Assert.Empty(_caller.ticks);
        _game.RunFrame();
        Assert.Single(_caller.ticks);

        // Tested every half second of real time: at 0.6 s (false), then 1.1 s.
        ready = false;
        _caller.RunWhen(_caller.Tick, () => ready, 0.5f);
        // Runs from 0.1 s to 0.9 s, past the failed test at 0.6 s. The condition turning true is
        // not noticed at 1.0 s, only at the next test at 1.1 s.
        _game.RunFrames(8);
        ready = true;
        _game.RunFrame();
        Assert.Single(_caller.ticks);
        _game.RunFrame();
        Assert.Equal([0.1f, 1.1f], _caller.ticks, new Near());
        Assert.False(_caller.IsInvoked(_caller.Tick));

        _caller.RunNextFrame(_caller.Tick);
        _game.RunFrame();
        Assert.Equal(3, _caller.ticks.Count);
    }

    [Fact]
    public void UnscaledDelaysIgnoreTheTimeScale()
    {
        int scaled = 0, unscaled = 0;
        // Game time stands still, so the scaled call never comes due, while six frames still carry
        // unscaled time past 0.5 s.
        Time.timeScale = 0f;

        _caller.Invoke(() => scaled++, 0.5f);
        _caller.Invoke(() => unscaled++, 0.5f, unscaled: true);
        _game.RunFrames(6);

        Assert.Equal((0, 1), (scaled, unscaled));
    }

    IEnumerator TwoSteps()
    {
        yield return null;
        yield return null;
    }

    [Fact]
    public void ARunKeepsItsEntryAfterItEndsAndARerunReplacesIt()
    {
        var first = _caller.Run(TwoSteps);
        // The same method is the same key, so this stops the first run before starting another.
        var second = _caller.Run(TwoSteps);
        Assert.False(first.isRunning);

        _game.RunFrames(3);

        Assert.False(second.isRunning);
        // Unlike a one-shot call, a finished run stays in the table until CancelRun removes it, so
        // IsInvoked does not mean that it is still running.
        Assert.True(_caller.IsInvoked(TwoSteps));
        _caller.CancelRun(TwoSteps);
        Assert.False(_caller.IsInvoked(TwoSteps));
        // Cancelling null must be accepted without an exception.
        _caller.CancelRun(null);
        _caller.CancelInvoke(null);
    }

    [Fact]
    public void RoutinesStopWithTheirObjectButTheirEntriesStay()
    {
        _caller.Invoke(_caller.Tick, 0.5f);

        // Deactivating the object stops the routine, and activating it again does not resume it.
        // The entry remains, so IsInvoked is true although the tick never comes.
        _caller.sceneObject.SetActive(false);
        _game.RunFrames(10);
        _caller.sceneObject.SetActive(true);
        _game.RunFrames(10);

        Assert.Empty(_caller.ticks);
        Assert.True(_caller.IsInvoked(_caller.Tick));
    }

    sealed class Near : IEqualityComparer<float>
    {
        /// <summary>
        /// The tolerance absorbs rounding in summed frame times yet is far below one 0.1 s frame,
        /// so a tick one frame off still fails.
        /// </summary>
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Values that count as equal must share a hash code; a constant guarantees that for any
        /// two floats within the tolerance.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
