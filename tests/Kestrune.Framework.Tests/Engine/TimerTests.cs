/*
 * Checks how countdown timers, repeating timers and move tasks behave when driven by hand-made
 * time slices. Each test builds its task, calls Settle so that the engine starts it, then feeds
 * slices through DispatchUpdate and reads the task's state or a journal filled by its callbacks.
 * The engine is reached from a static helper too, so it is static state inherited from the base
 * class. Callbacks are attached before Settle because the begin action already fires there.
 */
using Kestrune.IncrementalEngine;
using EngineTask = Kestrune.IncrementalEngine.Task;
using EngineTimer = Kestrune.IncrementalEngine.Timer;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class TimerTests : EngineTestBase
{
    const float Sixtieth = 1f / 60f;

    /// <summary>A timer that writes down its finish sequence.</summary>
    sealed class RecordingTimer(float seconds, ISpeedAttribute? speed, List<string> journal) : EngineTimer(seconds, speed)
    {
        /// <summary>
        /// Writes its entry before calling the base, so the journal shows when the clearing starts
        /// in relation to the finish callback and the removal.
        /// </summary>
        public override void ResetCallbacks()
        {
            journal.Add("reset");
            base.ResetCallbacks();
        }

        protected override void OnEngineDestroy() => journal.Add("destroy");
    }

    /// <summary>
    /// Feeds equal slices and returns the 1-based number of the one that destroyed the timer. The
    /// limit turns a timer that never ends into -1, a failed comparison instead of an endless loop.
    /// Call Settle first, so that counting starts with a running timer.
    /// </summary>
    static int SlicesUntilFinished(EngineTimer timer, float slice, int limit = 1000)
    {
        for (int i = 1; i <= limit; i++)
        {
            engine.DispatchUpdate(slice);
            if (timer.isDestroyed) return i;
        }
        return -1;
    }

    /// <summary>
    /// Two seconds are 2,000,000 raw. At double speed a slice takes 33,332, so 60 slices leave 80
    /// raw and the 61st finishes; at half speed it takes 8,333, so 240 slices leave the same 80. A
    /// null speed counts like a speed of 1.
    /// </summary>
    [Theory]
    [InlineData(null, 121)]   // 16666 raw a slice: 120 slices leave 80 raw
    [InlineData(2f, 61)]      // twice the speed, half the slices
    [InlineData(0.5f, 241)]
    public void ATwoSecondTimerCountsDownBySpeedTimesSlice(float? speed, int expectedSlices)
    {
        var timer = new EngineTimer(2f, speed is null ? null : new SpeedValue(speed.Value));
        int stalls = 0;
        timer.WithStallAction(_ => stalls++);
        Settle();

        Assert.Equal(expectedSlices, SlicesUntilFinished(timer, Sixtieth));
        Assert.Equal(0, stalls);
    }

    [Fact]
    public void TheFinishingSliceReportsOneThenFinishesClearsAndLeaves()
    {
        var journal = new List<string>();
        var timer = new RecordingTimer(2f, null, journal);
        timer.WithProgressAction((_, p) => journal.Add($"progress {p}"))
             .WithFinishAction(t => journal.Add($"finished {((EngineTimer)t).progress}"));
        Settle();
        // Stops one slice short of the end: 2,000,000 - 120 × 16,666 = 80 raw, or 0.00008 s.
        // Clearing the journal afterwards leaves just the entries of the finishing slice to
        // compare.
        for (int i = 0; i < 120; i++) engine.DispatchUpdate(Sixtieth);
        Assert.Equal(0.00008f, timer.secondsLeft, 6);
        Assert.False(timer.isFinished);
        journal.Clear();

        engine.DispatchUpdate(Sixtieth);

        // The finish callback already reads a progress of 1, and callbacks are cleared only after
        // it has run. Clearing them earlier would lose the finish report.
        Assert.Equal(["progress 1", "finished 1", "reset", "destroy"], journal);
        Assert.True(timer.isFinished);
        Assert.Equal(1f, timer.progress);
        // The last slice is far longer than the 80 raw left, yet the time left stops at exactly 0
        // and the elapsed time at exactly 2, with no overshoot.
        Assert.Equal(0f, timer.secondsLeft);
        Assert.Equal(2f, timer.elapsedSeconds);
        Assert.False(engine.IsRegistered(timer));

        // A further slice must add nothing, since the timer has left the engine.
        engine.DispatchUpdate(Sixtieth);
        Assert.Equal(["progress 1", "finished 1", "reset", "destroy"], journal);
    }

    [Fact]
    public void ProgressIsElapsedOverInitialTime()
    {
        var timer = new EngineTimer(1f);
        Settle();
        Assert.Equal(0f, timer.progress);

        engine.DispatchUpdate(0.25f);

        Assert.Equal(0.25f, timer.progress);
        Assert.Equal(0.75f, timer.secondsLeft);
        Assert.Equal(1f, timer.initialSeconds);
    }

    /// <summary>
    /// With no duration, elapsed over initial would be 0 / 0, so this pins progress to 1 instead of
    /// NaN. Settle alone does not finish the timer; the first update does.
    /// </summary>
    [Fact]
    public void AZeroSecondTimerReportsOneAndFinishesOnItsFirstUpdate()
    {
        var timer = new EngineTimer(0f);
        var progress = new List<float>();
        timer.WithProgressAction((_, p) => progress.Add(p));
        Settle();

        engine.DispatchUpdate(Sixtieth);

        Assert.Equal([1f], progress);
        Assert.True(timer.isDestroyed);
    }

    [Fact]
    public void ANegativeSpeedDoesNotWindTheTimerBack()
    {
        var speed = new SpeedValue(-1f);
        var timer = new EngineTimer(1f, speed);
        Settle();

        // Multiplying plainly would give 1 - (-1 × 0.5) = 1.5 seconds left. The timer must hold at
        // 1 and stay alive.
        engine.DispatchUpdate(0.5f);

        Assert.Equal(1f, timer.secondsLeft);
        Assert.False(timer.isDestroyed);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ANegativeOrUndefinedDurationIsRefusedBeforeTheEngineSeesIt(float seconds)
    {
        // NaN needs its own case because every ordering comparison with it is false, so a bare
        // "less than zero" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new EngineTimer(seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CycleTimer(seconds, () => { }));
        Settle();
        // Counted after Settle, so that a registration waiting for the engine's start would show
        // up as well.
        Assert.Equal(0, engine.instanceCount);
    }

    /// <summary>
    /// With a 1 s cycle and 0.4 s slices the third slice reaches 1.2 s and signals, and the next
    /// cycle starts from 0. Carrying the 0.2 s over would put the second signal at slice 5, not 6.
    /// A zero cycle signals once per slice, and landing exactly on the end, as with 0.5 s slices,
    /// counts as reaching it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.4f, 9, new[] { 3, 6, 9 })]      // 1.2 s a cycle: the excess is dropped, not carried
    [InlineData(0f, 0.4f, 4, new[] { 1, 2, 3, 4 })]
    [InlineData(1f, 0.5f, 4, new[] { 2, 4 })]
    public void ACycleTimerSignalsAtTheEndOfEachCycle(float cycle, float slice, int slices, int[] expectedSignals)
    {
        var signals = new List<int>();
        // The callback captures this variable and the loop below counts with it, so each signal
        // records the number of the slice that caused it.
        int current = 0;
        var timer = new CycleTimer(cycle, () => signals.Add(current));
        Settle();

        for (current = 1; current <= slices; current++)
        {
            engine.DispatchUpdate(slice);
            // A finished cycle has already restarted when the dispatch returns, so progress must
            // never be seen at 1 here, even with a zero cycle.
            Assert.InRange(timer.progress, 0f, 0.9999f);
        }

        Assert.Equal(expectedSignals, signals);
        Assert.False(timer.isDestroyed);
    }

    [Fact]
    public void AMoveTaskRunsAtItsMoversSpeedAndHandsTheMoverBack()
    {
        var mover = new SpeedValue(2f);
        var trip = new ObjectMoveTask<string, int>("home", 42, mover, 1f);
        Settle();

        Assert.Equal("home", trip.from);
        Assert.Equal(42, trip.destination);
        Assert.Same(mover, trip.GetMovingObject<SpeedValue>());
        Assert.Same(mover, trip.GetMovingObject<ISpeedAttribute>());
        // Asking for a type the mover does not have throws, while a task built without a mover
        // gives null for the same kind of request.
        Assert.Throws<InvalidCastException>(() => trip.GetMovingObject<OtherSpeed>());
        Assert.Null(new ObjectMoveTask<string, int>("a", 1, null, 1f).GetMovingObject<SpeedValue>());

        engine.DispatchUpdate(0.25f);
        // 0.25 s at the mover's speed of 2 covers 0.5 s of the 1 s trip.
        Assert.Equal(0.5f, trip.progress);
    }

    sealed class OtherSpeed : ISpeedAttribute
    {
        public float speed => 1f;
    }

    [Fact]
    public void ChainedActionsReturnTheTaskAndBeginComesWithTheEngineStart()
    {
        var heard = new List<string>();
        // The chain is assigned to the base task type, so the last call has to return the task
        // itself for the later ToString check to read "Timer".
        EngineTask timer = new EngineTimer(1f)
            .WithBeginAction(t => heard.Add($"begin {t}"))
            .WithProgressAction((_, _) => heard.Add("progress"))
            .WithFinishAction(_ => heard.Add("finished"))
            .WithStallAction(_ => heard.Add("stalled"));
        Assert.Empty(heard);

        Settle();

        // Starting reports begin alone; progress waits for a time slice, and none has been
        // dispatched.
        Assert.Equal(["begin Timer"], heard);
        Assert.Equal("Timer", timer.ToString());
    }
}
