/*
 * Follows engine tasks from construction to destruction: beginning, progress, stalling, finishing
 * and cancelling. A test attaches its actions, settles so that the tasks are registered and
 * started, and then runs slices by hand with DispatchUpdate. Objects are walked in the order they
 * were constructed, and several tests depend on that. Listeners that throw are checked through the
 * exceptions the game logged.
 */
using Kestrune.IncrementalEngine;
using EngineTask = Kestrune.IncrementalEngine.Task;
using EngineTimer = Kestrune.IncrementalEngine.Timer;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class TaskLifecycleTests : EngineTestBase
{
    /// <summary>A task whose progress the test sets.</summary>
    sealed class ScriptedTask : EngineTask
    {
        public float value;

        public override float progress => value;
    }

    /// <summary>
    /// Counts callback resets and destructions, which shows whether the end of a task is carried
    /// out more than once.
    /// </summary>
    sealed class CountingTimer(float seconds) : EngineTimer(seconds)
    {
        public int resets;
        public int destroys;

        public override void ResetCallbacks()
        {
            resets++;
            base.ResetCallbacks();
        }

        protected override void OnEngineDestroy() => destroys++;
    }

    [Fact]
    public void AWaitingCompletionTaskStallsOnItsFirstUpdateAndFinishesWhenTheConditionHolds()
    {
        bool done = false;
        int stalls = 0, finishes = 0;
        var task = new CompletionTask(() => done);
        task.WithStallAction(_ => stalls++).WithFinishAction(_ => finishes++);
        Settle();

        engine.DispatchUpdate(0.1f);
        Assert.Equal(1, stalls);
        // The stall action has run, yet isStalled reads false for this waiting task, so the
        // callback count is what shows the stall.
        Assert.False(task.isStalled);
        // Twenty updates are twice the ten-sample window, enough for a repeated stall to show up.
        for (int i = 0; i < 20; i++) engine.DispatchUpdate(0.1f);
        Assert.Equal(1, stalls);
        Assert.Equal(0, finishes);

        done = true;
        engine.DispatchUpdate(0.1f);
        Assert.Equal(1, finishes);
        Assert.Equal(1f, task.progress);
        Assert.True(task.isDestroyed);
    }

    [Fact]
    public void ACompletionTaskPollsACompletable()
    {
        var gate = new Gate();
        var task = new CompletionTask(gate);
        Settle();
        engine.DispatchUpdate(0.1f);
        Assert.False(task.isDestroyed);

        // The gate is only polled during an update, so opening it has no effect until the next
        // slice.
        gate.open = true;
        engine.DispatchUpdate(0.1f);
        Assert.True(task.isDestroyed);
    }

    sealed class Gate : ICompletable
    {
        public bool open;

        public bool IsCompleted() => open;
    }

    [Fact]
    public void ConstantProgressForTenSamplesStallsOnceAndMovingAgainUnstallsQuietly()
    {
        var task = new ScriptedTask { value = 0.5f };
        int stalls = 0;
        task.WithStallAction(_ => stalls++);
        Settle();

        for (int i = 0; i < 9; i++) engine.DispatchUpdate(0.1f);
        Assert.False(task.isStalled);   // an initial zero is still in the ring

        engine.DispatchUpdate(0.1f);
        Assert.True(task.isStalled);
        Assert.Equal(1, stalls);
        for (int i = 0; i < 25; i++) engine.DispatchUpdate(0.1f);
        Assert.Equal(1, stalls);

        task.value = 0.6f;
        // This update is already the first sample of 0.6, so nine more fill the window and bring
        // the second stall. Leaving the stall does not call the stall action.
        engine.DispatchUpdate(0.1f);
        Assert.False(task.isStalled);
        Assert.Equal(1, stalls);

        for (int i = 0; i < 9; i++) engine.DispatchUpdate(0.1f);
        Assert.Equal(2, stalls);
    }

    [Fact]
    public void AWrapperAveragesItsTasksAndForwardsTheirNotifications()
    {
        // Speed 0 holds the slow timer at no progress, while the timer of zero seconds is complete
        // on its first update.
        var gate = new SpeedValue(0f);
        var quick = new EngineTimer(0f);
        var slow = new EngineTimer(1f, gate);
        var wrapper = new TaskWrapper(quick, slow);
        var begun = new List<EngineTask>();
        var finished = new List<EngineTask>();
        var progress = new List<(EngineTask, float)>();
        wrapper.WithBeginAction(begun.Add)
               .WithFinishAction(finished.Add)
               .WithProgressAction((t, p) => progress.Add((t, p)));

        Settle();
        // Only the wrapper was given actions, so the two timers appear here because their
        // notifications are forwarded.
        Assert.Equal([quick, slow, wrapper], begun);

        engine.DispatchUpdate(0.1f);
        // The average of 1 and 0.
        Assert.Equal(0.5f, wrapper.progress);
        Assert.Equal([(quick, 1f), (slow, 0f), (wrapper, 0.5f)], progress);
        Assert.Equal([quick], finished);

        // At this speed a slice of 0.1 s counts for 10 s, more than the one second left. The
        // wrapper is walked after its timers, so it finishes in the same slice.
        gate.speed = 100f;
        engine.DispatchUpdate(0.1f);
        Assert.Equal([quick, slow, wrapper], finished);
        Assert.True(wrapper.isDestroyed);
    }

    [Fact]
    public void ATaskCancelledEarlierInTheSliceNeitherStepsNorFinishes()
    {
        // The owner has to be constructed before the timer; otherwise the timer would be walked
        // first and finish before it could be cancelled.
        var owner = new ProbeObject();
        var timer = new EngineTimer(0.05f);
        int finishes = 0;
        timer.WithFinishAction(_ => finishes++);
        Settle();
        // The owner is walked first and cancels the trip; the timer is still walked in this slice.
        owner.onUpdate = _ => timer.Destroy();

        engine.DispatchUpdate(0.1f);

        Assert.Equal(0, finishes);
        // A step of 0.1 s would have used up the 0.05 s, so the unchanged remainder shows that the
        // timer was skipped.
        Assert.Equal(0.05f, timer.secondsLeft);
        Assert.False(engine.IsRegistered(timer));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AFinishHappensOnceEvenWhenItsListenersThrow(bool progressThrows, bool finishThrows)
    {
        var timer = new CountingTimer(0f);
        int finishes = 0;
        timer.WithProgressAction((_, _) => { if (progressThrows) throw new InvalidOperationException("progress listener"); })
             .WithFinishAction(_ =>
             {
                 finishes++;
                 if (finishThrows) throw new InvalidOperationException("finish listener");
             });
        Settle();

        // The timer is due on the first update; the other four would expose a second finish, reset
        // or destruction.
        for (int i = 0; i < 5; i++) engine.DispatchUpdate(0.1f);

        Assert.Equal(1, finishes);
        Assert.Equal(1, timer.resets);
        Assert.Equal(1, timer.destroys);
        Assert.False(engine.IsRegistered(timer));
        // One failing listener does not keep the finish from going through. Two failures are
        // logged as a single AggregateException holding both, and one failure is logged as itself.
        var logged = Assert.Single(LoggedExceptions());
        if (progressThrows && finishThrows)
            Assert.Equal(2, Assert.IsType<AggregateException>(logged).InnerExceptions.Count);
        else
            Assert.Equal(progressThrows ? "progress listener" : "finish listener", logged.Message);
    }
}
