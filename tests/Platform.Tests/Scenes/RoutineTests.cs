/*
 * Checks when routines step, what they can wait for and what ends them. The fixture advances 0.1 s
 * per frame and StartRoutine runs the first step at once, in frame 0, so each expected resume
 * frame can be counted from there. The iterators record Time.frameCount or call back into the
 * test, and an empty Host component owns the routines they run as.
 */
using System.Collections;
using Platform.Core;
using Platform.Routines;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public sealed class RoutineTests : IDisposable
{
    readonly SceneFixture _game = new(frameTime: 0.1f);
    readonly Host _host;

    public RoutineTests() => _host = new SceneObject("Host").AddComponent<Host>();

    public void Dispose() => _game.Dispose();

    public sealed class Host : Component { }

    /// <summary>Records the frame of each step: before the yield and after it.</summary>
    static IEnumerator Steps(List<int> frames, object? wait)
    {
        frames.Add(Time.frameCount);
        yield return wait;
        frames.Add(Time.frameCount);
    }

    /// <summary>
    /// Waits come from factories, so each one is made when its test runs and not when the rows are
    /// listed. A wait of 0.25 s is unmet after 0.1 and 0.2 s and ends at 0.3 s, in frame 3.
    /// </summary>
    public static TheoryData<string, Func<object?>, int> Waits => new()
    {
        // frame time 0.1 s; the routine starts before frame 1, so it resumes in the frame given
        { "null: next frame", () => null, 1 },
        { "next frame", () => WaitForNextFrame.instance, 1 },
        { "0.25 s scaled", () => new WaitForSeconds(0.25f), 3 },
        { "0.25 s real", () => new WaitForSecondsRealtime(0.25f), 3 },
        { "until the third frame", () => new WaitUntil(() => Time.frameCount >= 3), 3 },
        { "while before the third frame", () => new WaitWhile(() => Time.frameCount < 3), 3 },
        { "a finished task", () => Task.CompletedTask, 1 },
        { "end of frame: the coming one", () => WaitForEndOfFrame.instance, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void TheFirstStepRunsAtOnceAndWaitsAreCheckedFromTheNextFrame(string why, Func<object?> wait, int resumeFrame)
    {
        var frames = new List<int>();

        _host.StartRoutine(Steps(frames, wait()));
        Assert.Equal([0], frames);

        _game.RunFrames(5);
        // Exactly two entries mean the routine resumed once; the second entry is the frame in
        // which its wait ended.
        Assert.True(frames.Count == 2, why);
        Assert.True(resumeFrame == frames[1], $"{why}: resumed in frame {frames[1]}");
    }

    [Fact]
    public void ScaledWaitsFollowTheTimeScaleAndRealWaitsDoNot()
    {
        var scaled = new List<int>();
        var real = new List<int>();
        // With the scale at zero, scaled time stands still and that wait never ends. Real time
        // still passes 0.15 s in the second frame.
        Time.timeScale = 0f;

        _host.StartRoutine(Steps(scaled, new WaitForSeconds(0.15f)));
        _host.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.15f)));
        _game.RunFrames(4);

        Assert.Single(scaled);
        Assert.Equal([0, 2], real);
    }

    [Fact]
    public void EndOfFrameResumesAfterTheFrameWasDrawn()
    {
        var order = new List<string>();
        _game.loop.render = () => order.Add("render");
        _game.loop.afterEndOfFrame = () => order.Add("after end of frame");
        _host.StartRoutine(EveryEndOfFrame(order));

        _game.RunFrames(2);

        // A routine waiting since before frame 1 resumes at the end of that same frame, between
        // the two hooks, and its new wait holds until the end of frame 2.
        Assert.Equal(["render", "end of frame 1", "after end of frame", "render", "end of frame 2", "after end of frame"], order);
    }

    static IEnumerator EveryEndOfFrame(List<string> order)
    {
        // The endless loop is harmless because each pass yields; the routine lives until it is
        // stopped from outside.
        while (true)
        {
            yield return WaitForEndOfFrame.instance;
            order.Add($"end of frame {Time.frameCount}");
        }
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndHandlesCanBeAwaited()
    {
        var log = new List<string>();
        // Started on its own, this routine runs alongside the parent, which later waits on its
        // handle.
        var child = _host.StartRoutine(Child(log, "other"));

        _host.StartRoutine(Parent(log, child));
        _game.RunFrames(4);

        Assert.Equal(["other 0", "parent 0", "nested 0", "nested 1", "parent 1", "other 2", "after other 2"], log);
    }

    static IEnumerator Child(List<string> log, string name)
    {
        log.Add($"{name} {Time.frameCount}");
        yield return null;
        // The "other" variant takes one more frame and logs its end, so it is still running when
        // the parent begins to wait for it in frame 1.
        if (name == "other") yield return null;
        if (name == "other") log.Add($"other {Time.frameCount}");
    }

    static IEnumerator Parent(List<string> log, Routine other)
    {
        log.Add($"parent {Time.frameCount}");
        // Yielding an iterator runs it inside this routine: its first step comes at once, and the
        // parent goes on in the very frame the child ends.
        yield return Child(log, "nested");
        log.Add($"nested {Time.frameCount}");
        log.Add($"parent {Time.frameCount}");
        // Yielding a handle starts nothing; the parent only waits, and resumes in frame 2, the
        // frame in which the other routine ends.
        yield return other;
        log.Add($"after other {Time.frameCount}");
    }

    public static TheoryData<string, Action<Host>> Stoppers => new()
    {
        { "component disabled", h => h.enabled = false },
        { "object deactivated", h => h.sceneObject.SetActive(false) },
        { "component destroyed", h => PlatformObject.Destroy(h) },
        { "object destroyed", h => PlatformObject.Destroy(h.sceneObject) },
        { "stopped by handle", h => h.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void RoutinesStopWithTheirComponent(string why, Action<Host> stop)
    {
        int ticks = 0;
        var routine = _host.StartRoutine(Count(() => ticks++));
        _game.RunFrames(2);

        stop(_host);
        // The count is taken straight after the stop, so a single further step in the next three
        // frames would show.
        int atStop = ticks;
        _game.RunFrames(3);

        Assert.True(atStop == ticks, why);
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void AFailingStepIsLoggedAndEndsOnlyThatRoutine()
    {
        int ticks = 0;
        var failing = _host.StartRoutine(FailOnSecondStep());
        var healthy = _host.StartRoutine(Count(() => ticks++));

        _game.RunFrames(3);

        Assert.False(failing.isRunning);
        Assert.True(healthy.isRunning);
        // One tick comes from StartRoutine itself and three from the frames; the failure beside it
        // costs the healthy routine no step.
        Assert.Equal(4, ticks);
        Assert.Contains(_game.log.At(LogLevel.Exception), e => e.exception?.Message == "second step" && e.contextName == "Host");
    }

    static IEnumerator FailOnSecondStep()
    {
        // The yield lets StartRoutine return normally, so the exception arises while the loop
        // steps the routine in frame 1 and must be logged there.
        yield return null;
        throw new InvalidOperationException("second step");
    }

    static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void StartingOnADisabledComponentIsRefused()
    {
        _host.enabled = false;
        // The refusal is thrown from StartRoutine to its caller, not logged as a failing step is,
        // and its message must contain "Host".
        var error = Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(Count(() => { })));
        Assert.Contains("Host", error.Message);
    }
}
