/*
 * Drives a reused interpolator and a new one through the same game frames and compares the text
 * they log. The restarted interpolator writes to _reused and the new one to _fresh, on separate
 * owners, so switching _owner off leaves the other run untouched. The fixture advances 0.1 s a
 * frame, so a 1 s run needs ten frames. Entries of the earlier run are cleared, or cut off at a
 * marker, before the logs are compared. The last test compares no logs and measures allocated
 * bytes instead.
 */
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Interpolation;

/// <summary>
/// A run started again and again on one interpolator takes over the last run's steps and routine; each new run must
/// step exactly as the first run of a new interpolator would, with nothing of the runs before it.
/// </summary>
public sealed class ValueInterpolatorRestartTests : IDisposable
{
    readonly GameFixture _game = new(frameTime: 0.1f);
    readonly Owner _owner = new SceneObject("Owner").AddComponent<Owner>();
    readonly Owner _freshOwner = new SceneObject("Fresh owner").AddComponent<Owner>();
    readonly List<string> _reused = [];
    readonly List<string> _fresh = [];

    public void Dispose() => _game.Dispose();

    public sealed class Owner : Component { }

    static readonly Interpolator Curve = new DecelerateInterpolator(2.5f);

    static ValueInterpolator.NumberInterpolation Number(List<string> log, float start, float end) =>
        new(start, end, value => log.Add($"{value:0.####}"));

    /// <summary>
    /// With ten frames to a run, 1 and 3 frames leave the first run under way and 14 leave it
    /// ended.
    /// </summary>
    public static TheoryData<string, int, bool> Restarts => new()
    {
        // why, frames the first run has before the second starts, owner switched off and on meanwhile
        { "mid-run", 3, false },
        { "on the frame after the first step", 1, false },
        { "after the first run ended", 14, false },
        { "after the owner was off and on", 3, true },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void ARestartedRunStepsAsTheFirstRunOfANewInterpolator(string why, int frames, bool switchOwner)
    {
        var reused = new ValueInterpolator(Curve, 1f);
        reused.Transform(_owner, [Number(_reused, 0f, 100f)]);
        _game.RunFrames(frames);
        if (switchOwner)
        {
            _owner.enabled = false;
            _game.RunFrames(2);
            _owner.enabled = true;
        }
        // Cleared before the restart, since Transform can report a value before any frame has run;
        // clearing afterwards could drop it.
        _reused.Clear();

        reused.Transform(_owner, [Number(_reused, 40f, -60f)]).OnEnd(() => _reused.Add("end"));
        new ValueInterpolator(Curve, 1f).Transform(_freshOwner, [Number(_fresh, 40f, -60f)]).OnEnd(() => _fresh.Add("end"));
        _game.RunFrames(14);

        Assert.True(_fresh.SequenceEqual(_reused), $"{why}: {string.Join(", ", _reused)} against {string.Join(", ", _fresh)}");
        // Equal logs could both stop short; 14 frames outlast the ten of the run, so the end must
        // have come.
        Assert.Equal("end", _reused[^1]);
    }

    [Fact]
    public void ARunStartedByTheLastRunsEndActionStepsAsANewOne()
    {
        var reused = new ValueInterpolator(Curve, 0.5f);
        reused.Transform(_owner, [Number(_reused, 0f, 1f)]).OnEnd(() =>
        {
            // The last run is still in its step here: the next one can't take its steps over.
            _reused.Add("next");
            // Marks the same point in both logs: _fresh holds nothing earlier, so _reused is cut
            // here before comparing.
            _fresh.Add("next");
            reused.Transform(_owner, [Number(_reused, 5f, 9f)]).OnEnd(() => _reused.Add("end"));
            new ValueInterpolator(Curve, 0.5f).Transform(_freshOwner, [Number(_fresh, 5f, 9f)]).OnEnd(() => _fresh.Add("end"));
        });
        _game.RunFrames(14);

        var second = _reused.SkipWhile(e => e != "next").ToList();
        Assert.Equal(_fresh, second);
        Assert.Equal("end", second[^1]);
        // The next run, started from the end of the last, is restarted in place again.
        _reused.Clear();
        _fresh.Clear();
        // Given no end action, so one left over from the run before would show as an extra "end"
        // in _reused.
        reused.Transform(_owner, [Number(_reused, 1f, 2f)]);
        new ValueInterpolator(Curve, 0.5f).Transform(_freshOwner, [Number(_fresh, 1f, 2f)]);
        _game.RunFrames(8);
        Assert.Equal(_fresh, _reused);
    }

    [Fact]
    public void ARestartPickingUpPartWayStartsFromItsOwnOffset()
    {
        var moved = new SceneObject("Moved").transform;
        var movedFresh = new SceneObject("Moved fresh").transform;
        var reused = new TransformInterpolator(moved, Curve, 2f);
        reused.onTransformationStep = _ => _reused.Add($"{moved.localPosition.X:0.####}");
        reused.Transform(_owner, new System.Numerics.Vector3(10f, 0f, 0f), 0f);
        _game.RunFrames(2);
        _reused.Clear();

        reused.Transform(_owner, new System.Numerics.Vector3(-10f, 0f, 0f), 0.3f);
        var fresh = new TransformInterpolator(movedFresh, Curve, 2f);
        // Puts the new interpolator's object where the restarted one stands, so that both head for
        // -10 from the same X.
        movedFresh.localPosition = moved.localPosition;
        fresh.onTransformationStep = _ => _fresh.Add($"{movedFresh.localPosition.X:0.####}");
        fresh.Transform(_freshOwner, new System.Numerics.Vector3(-10f, 0f, 0f), 0.3f);
        _game.RunFrames(8);

        Assert.Equal(_fresh, _reused);
        // Two empty logs would also be equal, so at least four steps are asked for.
        Assert.True(_reused.Count > 3, "the restarted run stepped too little to compare");
    }

    [Fact]
    public void RestartingAWarmRunAllocatesNothing()
    {
        var run = new ValueInterpolator(Curve, 1f);
        ValueInterpolator.Interpolation[] values = [new ValueInterpolator.NumberInterpolation(0f, 1f, static _ => { })];
        // Three warm-up rounds let one-time allocations happen before anything is measured.
        for (int i = 0; i < 3; i++)
        {
            run.Transform(_owner, values);
            _game.RunFrame();
        }

        long allocated = 0;
        for (int i = 0; i < 50; i++)
        {
            // Only the Transform call is measured, on this thread; the frame runs outside the
            // span. The array and static callback are made once above, so the arguments add no
            // bytes.
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Transform(_owner, values);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            _game.RunFrame();
        }

        Assert.Equal(0, allocated);
    }
}
