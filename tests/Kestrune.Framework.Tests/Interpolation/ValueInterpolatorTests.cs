/*
 * Starts runs through Transform, advances the game 0.1 s a frame and checks the values, progress
 * and end actions they report. Callbacks write to the shared _events list as they fire, so
 * comparing lists checks order as well as values. A run reports its start value and then one value
 * a frame, so it logs one value more than the frames it ran. OnEnd is chained on the result of
 * Transform, so it is attached after the run has started. Finish, Stop and a second Transform are
 * used to end a run early.
 */
using Kestrune.IncrementalEngine;
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Interpolation;

/// <summary>Runs of numbers: how long they take, how they end, and what each step reports.</summary>
public sealed class ValueInterpolatorTests : IDisposable
{
    readonly GameFixture _game = new(frameTime: 0.1f);
    readonly Owner _owner = new SceneObject("Owner").AddComponent<Owner>();
    readonly List<string> _events = [];

    public void Dispose()
    {
        // The time scale is static, so a value set by one test would carry over into the next.
        Engine.timeScale = 1f;
        _game.Dispose();
    }

    public sealed class Owner : Component { }

    /// <summary>
    /// The curve raises progress to twice its factor: 0.5 leaves progress unchanged, while 1
    /// squares it, as the expected values below show.
    /// </summary>
    static readonly Interpolator Linear = new AccelerateInterpolator(0.5f);

    ValueInterpolator.NumberInterpolation Number(string name, float start = 0f, float end = 1f) =>
        new(start, end, value => _events.Add($"{name} {value:0.###}"));

    /// <summary>
    /// From 0.2 to 1 the span is 0.8, so factor 0.5 gives 0.2 + 0.4 = 0.6, while 1.5 and -0.5 are
    /// held to the ends.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.6f)]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0.2f)]
    public void ANumberGoesFromStartToEndWithTheFactorClamped(float factor, float expected)
    {
        float reported = float.NaN;
        new ValueInterpolator.NumberInterpolation(0.2f, 1f, value => reported = value).Interpolate(factor);

        Assert.Equal(expected, reported, 6);
    }

    public static TheoryData<string, float, float> Constructions => new()
    {
        // name, duration, decelerate factor of the curve
        { "value", 4f, 5f },
        { "value smooth 2", 4f, 2f },
        { "transform", 0.5f, 5f },
        { "transform smooth 3", 0.5f, 3f },
    };

    [Theory]
    [MemberData(nameof(Constructions))]
    public void ShortConstructorsDecelerateOverTheirDefaultDuration(string construction, float duration, float factor)
    {
        var moved = new SceneObject("Moved").transform;
        ValueInterpolator run = construction switch
        {
            "value" => new ValueInterpolator(),
            "value smooth 2" => new ValueInterpolator(2f),
            "transform" => new TransformInterpolator(moved),
            _ => new TransformInterpolator(moved, 3f),
        };
        var reported = new List<float>();

        run.Transform(_owner, [new ValueInterpolator.NumberInterpolation(0f, 1f, reported.Add)]);
        _game.RunFrame();

        Assert.Equal(duration, run.duration);
        var curve = new DecelerateInterpolator(factor);
        // One frame is 0.1 s, so the curve is given 0.025 for a 4 s run and 0.2 for a 0.5 s run.
        Assert.Equal([0f, curve.GetInterpolation(0.1f / duration)], reported);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(50f)]
    [InlineData(0f)]
    public void RunsOnFrameTimeWhateverTheEngineTimeScale(float engineScale)
    {
        Engine.timeScale = engineScale;
        var run = new ValueInterpolator(Linear, 1f);
        run.Transform(_owner, [Number("n")]).OnEnd(() => _events.Add("end"));

        _game.RunFrames(9);
        Assert.True(run.isTransforming);
        Assert.False(run.isFinished);
        _game.RunFrame();

        Assert.False(run.isTransforming);
        Assert.True(run.isFinished);
        Assert.True(run.IsEndOfTransformation());
        Assert.Equal(["n 1", "end"], _events.TakeLast(2));
        // Ten frames give eleven values, 0 to 1 in tenths, and the end action makes twelve. An
        // engine scale of 0 or 50 changes nothing.
        Assert.Equal(12, _events.Count);
    }

    [Fact]
    public void AZeroDurationEndsAtItsTargetInsideTheCallAndStillCallsItsEndAction()
    {
        var run = new ValueInterpolator(Linear, 0f);
        var progress = new List<float>();
        run.onTransformationStep = progress.Add;

        run.Transform(_owner, [Number("n", 3f, 5f)]).OnEnd(() => _events.Add("end"));

        // No frame has run. Transform reports the target, and as the action is attached only after
        // that, OnEnd itself has to call it.
        Assert.Equal(["n 5", "end"], _events);
        Assert.Equal([1f], progress);
        Assert.False(run.isTransforming);
        Assert.True(run.IsEndOfTransformation());

        // The end action was spent on that run, not kept for the next one.
        run.Transform(_owner, [Number("m")]);
        _game.RunFrames(2);
        Assert.Equal(["n 5", "end", "m 1"], _events);
    }

    [Fact]
    public void EachStepReportsTheRawProgressAfterTheValues()
    {
        var run = new ValueInterpolator(new AccelerateInterpolator(1f), 0.4f);
        run.onTransformationStep = p => _events.Add($"progress {p:0.###}");

        run.Transform(_owner, [Number("n")]);
        _game.RunFrames(2);

        // After one frame raw progress is 0.1 / 0.4 = 0.25; the curve squares it to 0.0625, logged
        // as 0.063.
        Assert.Equal(["n 0", "progress 0", "n 0.063", "progress 0.25", "n 0.25", "progress 0.5"], _events);
    }

    [Fact]
    public void ANewRunEndsTheOldOneOnceBeforeItsFirstStep()
    {
        var run = new ValueInterpolator(Linear, 1f);
        run.Transform(_owner, [Number("a")]).OnEnd(() => _events.Add("a end"));
        _game.RunFrame();

        run.Transform(_owner, [Number("b")]).OnEnd(() => _events.Add("b end"));
        _game.RunFrames(12);

        // The second Transform ends the first run where it stands, at 0.1, without moving it to
        // its target: no "a 1" comes before "a end".
        Assert.Equal(["a 0", "a 0.1", "a end", "b 0"], _events.Take(4));
        Assert.Single(_events, "a end");
        Assert.Equal("b end", _events[^1]);
        Assert.DoesNotContain(_events, e => e.StartsWith("a 0.2", StringComparison.Ordinal));
    }

    [Fact]
    public void FinishMovesToTheTargetsThenEnds()
    {
        var run = new ValueInterpolator(Linear, 1f);
        run.Transform(_owner, [Number("n", 2f, 4f)]).OnEnd(() => _events.Add("end"));
        _game.RunFrames(3);

        run.Finish();
        // A second Finish finds no run under way and must add neither a value nor an end.
        run.Finish();
        _game.RunFrames(3);

        Assert.Equal(["n 2", "n 2.2", "n 2.4", "n 2.6", "n 4", "end"], _events);
        Assert.False(run.isTransforming);
        Assert.True(run.isFinished);
    }

    [Fact]
    public void FinishWithoutARunDoesNothing()
    {
        var run = new ValueInterpolator(Linear, 1f);
        run.onTransformationEnd = () => _events.Add("end");

        run.Finish();

        Assert.Empty(_events);
        Assert.False(run.isFinished);
    }

    [Fact]
    public void ARunWhoseOwnerIsDisabledHoldsUntilStopped()
    {
        var run = new ValueInterpolator(Linear, 1f);
        run.Transform(_owner, [Number("n")]).OnEnd(() => _events.Add("end"));
        _game.RunFrame();

        _owner.enabled = false;
        _game.RunFrames(15);
        Assert.True(run.isTransforming);
        Assert.Equal(["n 0", "n 0.1"], _events);

        run.Stop();
        // Stop calls the end action but reports no target value, where Finish would report "n 1"
        // first.
        Assert.Equal(["n 0", "n 0.1", "end"], _events);
        Assert.False(run.isTransforming);
    }
}
