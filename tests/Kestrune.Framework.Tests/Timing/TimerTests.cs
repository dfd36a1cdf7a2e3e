/*
 * Checks the countdown timer against a simulated clock. Each test starts a timer with OnTimeout as
 * its callback, moves the fixture's clock, runs frames, and compares the count in _timeouts with
 * what the timer reports. Moving the clock changes timeLeft and progress at once, while a deadline
 * that has been reached is acted on by the next frame; shortening past the deadline is the
 * exception and calls back directly. Further tests repeat this across daylight-saving switches, a
 * clock set back and a scene load, with a second Timer playing the reloaded game.
 */
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using static Platform.Tests.DaylightSavingZone;
using Timer = Kestrune.Common.Timer;

namespace Kestrune.Framework.Tests.Timing;

public sealed class TimerTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Timer _timer = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the count starts at zero
    /// every time.
    /// </summary>
    int _timeouts;

    public void Dispose() => _game.Dispose();

    void OnTimeout() => _timeouts++;

    DateTime now => _game.clock.now;

    [Fact]
    public void ATimerCountsTheWallClockAndFiresOnTheFirstFrameAfterItsDeadline()
    {
        // A timer that was never started reads progress 0, unlike one after Reset, which reads 1.
        Assert.Equal((0f, false), (_timer.progress, _timer.active));

        _timer.Start(10, OnTimeout);
        _game.clock.Advance(5);

        Assert.True(_timer.active);
        Assert.Equal(0.5f, _timer.progress, 3);
        Assert.Equal(TimeSpan.FromSeconds(5), _timer.timeLeft);
        Assert.Equal(TimeSpan.FromSeconds(10), _timer.originalDuration);

        // 5 + 4.9 = 9.9 s, so this frame still falls short of the 10 s deadline.
        _game.clock.Advance(4.9);
        _game.RunFrame();
        Assert.Equal(0, _timeouts);
        // Overshoots the deadline by almost an hour: timeLeft stops at zero, and three frames must
        // still give one callback, not three.
        _game.clock.Advance(3600);
        Assert.Equal(TimeSpan.Zero, _timer.timeLeft);
        _game.RunFrames(3);

        Assert.Equal(1, _timeouts);
        Assert.Equal((1f, false), (_timer.progress, _timer.active));
    }

    [Theory]
    [InlineData(3, false, 7)]                  // still ahead: waits again from now, for the rest
    [InlineData(30, true, 10)]                 // already reached: fires at once, the deadline is kept
    public void ShorteningTheTimeout(double bySeconds, bool firesAtOnce, double secondsLeft)
    {
        _timer.Start(10, OnTimeout);

        _timer.ShortenTimeout(bySeconds, OnTimeout);

        // No frame has run since the call, so a count of 1 can only come from inside
        // ShortenTimeout.
        Assert.Equal(firesAtOnce ? 1 : 0, _timeouts);
        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), _timer.timeLeft);
        Assert.Equal(!firesAtOnce, _timer.active);
        // Measured against the first 10 s, 7 s left would read 0.3; zero shows that the span is
        // now the remaining 7 s.
        if (!firesAtOnce) Assert.Equal(0f, _timer.progress);
    }

    [Fact]
    public void ShorteningAnInactiveTimerDoesNothing()
    {
        _timer.Start(10, OnTimeout);
        _timer.Cancel();

        // 30 s would fire an active timer at once. After Cancel it must neither call back nor move
        // the deadline, which Cancel leaves 10 s ahead.
        _timer.ShortenTimeout(30, OnTimeout);

        Assert.Equal(0, _timeouts);
        Assert.Equal(TimeSpan.FromSeconds(10), _timer.timeLeft);
    }

    [Fact]
    public void RestartGoesOnFromTheOriginalStart()
    {
        // Takes the deadline and the whole duration: 60 s left of 120 puts the start 60 s in the
        // past, so progress begins at 1 - 60/120 = 0.5.
        _timer.Restart(now.AddSeconds(60), 120, OnTimeout);

        Assert.Equal(0.5f, _timer.progress, 3);
        Assert.Equal(TimeSpan.FromSeconds(120), _timer.originalDuration);
        _game.clock.Advance(59);
        _game.RunFrame();
        Assert.Equal(0, _timeouts);
        _game.clock.Advance(1);
        _game.RunFrame();
        Assert.Equal(1, _timeouts);
    }

    [Fact]
    public void RestartWithADeadlineThatPassedWhileClosedFiresAtTheFirstCheck()
    {
        _timer.Restart(now.AddHours(-1), 120, OnTimeout);
        Assert.Equal(0, _timeouts);

        _game.RunFrame();

        Assert.Equal(1, _timeouts);
        Assert.Equal(1f, _timer.progress);
    }

    [Fact]
    public void ResetClearsTheDeadlineCancelKeepsIt()
    {
        _timer.Start(10, OnTimeout);
        _timer.Cancel();
        Assert.Equal((false, TimeSpan.FromSeconds(10)), (_timer.active, _timer.timeLeft));

        _timer.Start(10, OnTimeout);
        _timer.Reset();
        _game.RunFrames(2);

        // Reset leaves the timer reading as finished, with progress 1 and nothing left, although
        // its callback was not made.
        Assert.Equal((false, TimeSpan.Zero, 1f, DateTime.MinValue), (_timer.active, _timer.timeLeft, _timer.progress, _timer.timeout));
        // Goes past the 10 s deadline, so a wait that outlived Reset would be counted here.
        _game.clock.Advance(20);
        _game.RunFrame();
        Assert.Equal(0, _timeouts);
    }

    [Fact]
    public void StartingAgainReplacesThePendingWait()
    {
        _timer.Start(5, OnTimeout);
        _timer.Start(20, OnTimeout);

        // Past the first deadline of 5 s but not the second of 20 s, so a count of 1 would mean
        // the first wait was still running.
        _game.clock.Advance(10);
        _game.RunFrame();

        Assert.Equal(0, _timeouts);
        Assert.Equal(TimeSpan.FromSeconds(10), _timer.timeLeft);
    }

    /// <summary>
    /// Starts are in UTC because a local 02:30 is ambiguous in autumn. In spring 00:30 UTC is 01:30
    /// local and an hour later the clock shows 03:30, so plain subtraction of local times would
    /// give two hours.
    /// </summary>
    public static TheoryData<string, DateTime, bool> HoursAcrossASwitch => new()
    {
        { "autumn, from 01:30 summer time", Utc(10, 24, 23, 30), false },
        { "autumn, saved at 02:30 (first) and reloaded", Utc(10, 24, 23, 30), true },
        { "autumn, from the second 02:30", Utc(10, 25, 1, 30), true },
        { "spring, from 01:30 winter time", Utc(3, 29, 0, 30), false },
        { "spring, saved at 03:30 and reloaded", Utc(3, 29, 0, 30), true },
        { "spring, from 01:59", Utc(3, 29, 0, 59), true },
    };

    [Theory]
    [MemberData(nameof(HoursAcrossASwitch))]
    public void AnHourAcrossADaylightSavingSwitchLastsAnHour(string why, DateTime startUtc, bool reloaded)
    {
        _game.clock.timeZone = zone;
        _game.clock.utcNow = startUtc;
        _timer.Start(3600, OnTimeout);
        var timer = _timer;
        if (reloaded)
        {
            // What an owner saves is the local deadline; the next launch resumes from it.
            var saved = new DateTime(_timer.timeout.Ticks, DateTimeKind.Local);
            // Without this both timers would reach the deadline and _timeouts would end at 2.
            _timer.Cancel();
            timer = new Timer();
            timer.Restart(saved, 3600, OnTimeout);
        }

        _game.clock.Advance(1800);
        Assert.True(Math.Abs(timer.progress - 0.5f) < 1e-3f, $"{why}: progress {timer.progress}");
        _game.clock.Advance(1799);
        _game.RunFrame();
        // 3600 - 1800 - 1799 leaves exactly 1 s, which also relies on RunFrame not moving the
        // clock itself.
        Assert.True((0, TimeSpan.FromSeconds(1)) == (_timeouts, timer.timeLeft), $"{why}: {_timeouts} timeouts, {timer.timeLeft} left");
        _game.clock.Advance(1);
        _game.RunFrame();

        Assert.True(_timeouts == 1, why);
    }

    /// <summary>
    /// The test expects 90 minutes left in both rows: from 00:00 to 01:30 UTC in spring, and from
    /// 23:00 to 00:30 UTC in autumn.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime> DeadlinesAtASwitch => new()
    {
        // 02:30 does not exist that night: read as winter time, 01:30 UTC.
        { "in the skipped hour", springSkip.AddMinutes(30), Utc(3, 29, 0) },
        // 02:30 happens twice: read as the first, 00:30 UTC.
        { "in the repeated hour", autumnRepeat.AddMinutes(30), Utc(10, 24, 23) },
    };

    [Theory]
    [MemberData(nameof(DeadlinesAtASwitch))]
    public void ADeadlineSavedAtASwitchLoads(string why, DateTime savedLocal, DateTime nowUtc)
    {
        _game.clock.timeZone = zone;
        _game.clock.utcNow = nowUtc;

        _timer.Restart(DateTime.SpecifyKind(savedLocal, DateTimeKind.Local), 3600, OnTimeout);

        Assert.True(TimeSpan.FromMinutes(90) == _timer.timeLeft, $"{why}: {_timer.timeLeft} left");
        _game.clock.Advance(TimeSpan.FromMinutes(90));
        _game.RunFrame();
        Assert.Equal(1, _timeouts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]     // and the game reloaded after
    public void AClockSetBackGivesNoNegativeSpanOrProgress(bool reloaded)
    {
        _timer.Start(3600, OnTimeout);
        _game.clock.Advance(600);
        var timer = _timer;
        // The deadline was 50 minutes away and is now 50 + 180 = 230. Elapsed time would be 10 -
        // 180 = -170 minutes, which has to read as progress 0.
        _game.clock.Advance(TimeSpan.FromHours(-3));
        if (reloaded)
        {
            var saved = _timer.timeout;
            _timer.Cancel();
            timer = new Timer();
            timer.Restart(saved, 3600, OnTimeout);
        }

        // The three hours are waited again, but nothing reads below zero.
        Assert.Equal((0f, TimeSpan.FromMinutes(230), TimeSpan.FromHours(1)), (timer.progress, timer.timeLeft, timer.originalDuration));
        _game.clock.Advance(TimeSpan.FromMinutes(230));
        _game.RunFrame();
        Assert.Equal((1, 1f), (_timeouts, timer.progress));
    }

    [Fact]
    public void StartingAtADeadlineAlreadyPastTakesNoNegativeDuration()
    {
        // The span would be minus three hours; it is held at zero, and a zero span reads as
        // progress 1.
        _timer.Start(now.AddHours(-3), OnTimeout);

        Assert.Equal((TimeSpan.Zero, TimeSpan.Zero, 1f), (_timer.originalDuration, _timer.timeLeft, _timer.progress));
        _game.RunFrame();
        Assert.Equal(1, _timeouts);
    }

    [Fact]
    public void TheClockHostIsCreatedOnceAndSurvivesSceneLoads()
    {
        _game.WriteContent("scenes/Next.scene.json", """{ "objects": [] }""");
        Assert.Null(Clock.instance);

        _timer.Start(10, OnTimeout);
        // A second start must reuse the existing Clock, and a null callback is accepted.
        new Timer().Start(10, null);
        SceneManager.LoadScene("Next");
        _game.clock.Advance(10);
        _game.RunFrame();

        Assert.Equal(1, _timeouts);
        Assert.Single(SceneManager.FindObjectsOfType<Clock>());
        Assert.Equal("Clock", Clock.instance!.sceneObject.name);
    }

    [Fact]
    public void ACancelledAsyncWaitLogsAndSkipsItsTimeout()
    {
        var previous = SynchronizationContext.Current;
        // Lets a continuation captured in StartAsync run on the game loop's main thread while
        // RunUntil runs frames, not on the test runner's context.
        SynchronizationContext.SetSynchronizationContext(_game.loop.mainThread);
        Task waiting;
        try
        {
            waiting = _timer.StartAsync(now.AddHours(1), OnTimeout);
            Assert.True(_timer.active);
            _timer.Cancel();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }

        // The clock stays an hour short of the deadline, so only the cancellation can complete the
        // task.
        Assert.True(_game.RunUntil(() => waiting.IsCompleted, 10));

        Assert.Equal(0, _timeouts);
        Assert.False(_timer.active);
        Assert.Contains(_game.log, e => e.message == "Timer cancelled");
    }
}
