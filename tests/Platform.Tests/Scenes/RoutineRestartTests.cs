using System.Collections;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// A run restarted over and over on its ended handle: the new body runs as a new routine would, nothing of the old
/// one is left, and a handle that is still in use is never taken over.
/// </summary>
public sealed class RoutineRestartTests : IDisposable
{
    readonly SceneFixture _game = new(frameTime: 0.1f);
    readonly Host _host;
    readonly Host _other;
    readonly List<string> _log = [];

    public RoutineRestartTests()
    {
        _host = new SceneObject("Host").AddComponent<Host>();
        _other = new SceneObject("Other").AddComponent<Host>();
    }

    public void Dispose() => _game.Dispose();

    public sealed class Host : Component { }

    /// <summary>Logs each step with its frame, waiting <paramref name="wait"/> between steps.</summary>
    IEnumerator Steps(string name, int steps, Func<object?>? wait = null)
    {
        for (int i = 0; i < steps; i++)
        {
            _log.Add($"{name}{i} @{Time.frameCount}");
            yield return wait?.Invoke();
        }
    }

    /// <summary>Logs once and ends inside its start.</summary>
    IEnumerator Ended(string name)
    {
        _log.Add($"{name}0 @{Time.frameCount}");
        yield break;
    }

    [Fact]
    public void AnEndedHandleRunsTheNewBodyAsANewRoutineWouldAndNothingOfTheOld()
    {
        // The old body waits long: a restart must not keep its wait.
        var first = _host.StartRoutine(Steps("old", 3, () => new WaitForSeconds(10f)));
        _game.RunFrames(2);
        first.Stop();

        var again = _host.RestartRoutine(first, Steps("new", 3));
        var fresh = _other.StartRoutine(Steps("fresh", 3));
        _game.RunFrames(4);

        Assert.Same(first, again);
        Assert.True(again.owner == _host);
        Assert.Equal(["old0 @0", "new0 @2", "fresh0 @2", "new1 @3", "fresh1 @3", "new2 @4", "fresh2 @4"], _log);
        Assert.False(again.isRunning);
    }

    [Fact]
    public void AHandleRestartedInTheFrameItEndedIsListedOnceAndStepsOnceAFrame()
    {
        // Ended and restarted before the scheduler let go of it: it must not be listed twice.
        var first = _host.StartRoutine(Ended("a"));
        var second = _host.RestartRoutine(first, Ended("b"));
        var third = _host.RestartRoutine(second, Steps("c", 4));
        Assert.Equal(1, _game.loop.routines.count);
        _game.RunFrames(5);

        Assert.Same(first, third);
        Assert.Equal(["a0 @0", "b0 @0", "c0 @0", "c1 @1", "c2 @2", "c3 @3"], _log);
    }

    [Fact]
    public void AHandleEndedFramesAgoIsScheduledAgain()
    {
        var routine = _host.StartRoutine(Ended("a"));
        _game.RunFrames(3);

        Assert.Same(routine, _host.RestartRoutine(routine, Steps("b", 3)));
        _game.RunFrames(3);

        Assert.Equal(["a0 @0", "b0 @3", "b1 @4", "b2 @5"], _log);
    }

    public static TheoryData<string, Func<RoutineRestartTests, Routine?>> HandlesInUse => new()
    {
        { "none", _ => null },
        { "still running", t => t._host.StartRoutine(t.Steps("kept", 5)) },
        { "another component's", t =>
            {
                var ended = t._other.StartRoutine(t.Ended("kept"));
                t._game.RunFrames(1);
                return ended;
            } },
    };

    [Theory]
    [MemberData(nameof(HandlesInUse))]
    public void AHandleStillInUseOrOfAnotherOwnerIsLeftAndANewOneMade(string why, Func<RoutineRestartTests, Routine?> handle)
    {
        var given = handle(this);
        bool wasRunning = given?.isRunning ?? false;

        var started = _host.RestartRoutine(given, Steps("new", 2));
        _game.RunFrames(2);

        Assert.True(!ReferenceEquals(given, started), why);
        Assert.True(started.owner == _host, why);
        Assert.Contains(_log, e => e.StartsWith("new1", StringComparison.Ordinal));
        // A running handle goes on with its own body.
        if (wasRunning) Assert.Contains(_log, e => e.StartsWith("kept2", StringComparison.Ordinal));
    }

    [Fact]
    public void ARoutineThatEndsAndRestartsItsOwnHandleInItsStepGetsANewHandle()
    {
        Routine? self = null;
        Routine? next = null;
        IEnumerator Last()
        {
            _log.Add($"last @{Time.frameCount}");
            yield return null;
            // Ended, but still in its own step: taking the handle over here would pull the new body off its stack.
            self!.Stop();
            next = _host.RestartRoutine(self, Steps("next", 3));
        }
        self = _host.StartRoutine(Last());
        _game.RunFrames(4);

        Assert.NotNull(next);
        Assert.NotSame(self, next);
        Assert.Equal(["last @0", "next0 @1", "next1 @2", "next2 @3"], _log);
    }

    [Fact]
    public void ARestartOnADisabledComponentIsRefusedAndTheHandleKept()
    {
        var routine = _host.StartRoutine(Ended("a"));
        _host.enabled = false;

        Assert.Throws<InvalidOperationException>(() => _host.RestartRoutine(routine, Steps("b", 1)));
        Assert.False(routine.isRunning);
        Assert.Equal(["a0 @0"], _log);
    }
}
