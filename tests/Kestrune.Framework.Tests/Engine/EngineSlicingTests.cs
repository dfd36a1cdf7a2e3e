/*
 * Checks how the engine cuts a frame into slices: a test sets Engine.timeScale, hands a frame to
 * DispatchFrame and reads back the delta times a ProbeObject recorded. A probe has to be
 * registered before the measured frame, or it records nothing of it. The last two tests follow the
 * engine's own clock and drive whole game frames through the runner. The time scale is static, so
 * the base class puts it back to 1 on dispose.
 */
using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

public sealed class EngineSlicingTests : EngineTestBase
{
    const float Step = Engine.SliceStep;

    /// <summary>
    /// Settling registers and starts the probe at the end of an empty slice, so it comes back with
    /// its slices list still empty and the next dispatch is the first it records.
    /// </summary>
    ProbeObject RegisteredProbe()
    {
        var probe = new ProbeObject();
        Settle();
        return probe;
    }

    [Theory]
    [InlineData(1f, 0f, 1)]             // scale 1: one slice even of nothing
    [InlineData(1f, 1f / 60f, 1)]
    [InlineData(1f, 0.3f, 1)]           // scale 1 is never cut, even past a step
    [InlineData(2f, 1f / 60f, 1)]       // exactly one step
    [InlineData(4f, 1f / 60f, 2)]       // exactly two steps
    [InlineData(50f, 0.0166667f, 26)]   // 25 steps and a sliver
    [InlineData(50f, 1f / 60f, 25)]
    [InlineData(62f, 1f / 60f, 31)]     // the float quotient rounds past 31
    [InlineData(0.5f, 1f / 60f, 1)]
    public void AFrameIsCutIntoSlicesOfAtMostAStep(float scale, float frameDelta, int expectedSlices)
    {
        var probe = RegisteredProbe();
        Engine.timeScale = scale;

        engine.DispatchFrame(frameDelta);

        float total = scale == 1f ? frameDelta : scale * frameDelta;
        Assert.Equal(expectedSlices, probe.slices.Count);
        if (scale == 1f)
        {
            Assert.Equal(frameDelta, probe.slices[0]);
            return;
        }
        // Only the last slice may be shorter: 50 × 0.0166667 is 0.833335 s, which gives 25 slices
        // of exactly 1/30 s and a 26th of about 2 µs.
        Assert.All(probe.slices.SkipLast(1), s => Assert.Equal(Step, s));
        Assert.InRange(probe.slices[^1], float.Epsilon, Step);
        Assert.Equal(total, probe.slices.Sum(s => (double)s), 6);
    }

    [Fact]
    public void TheSliverAfterWholeStepsIsSmall()
    {
        var probe = RegisteredProbe();
        Engine.timeScale = 50f;

        engine.DispatchFrame(0.0166667f);

        Assert.InRange(probe.slices[^1], float.Epsilon, 1e-5f);
    }

    [Fact]
    public void SlicesStayWithinAStepAndAddUpAtAndBesideEveryMultipleOfTheStep()
    {
        var probe = RegisteredProbe();
        const float frameDelta = 0.125f;
        var failures = new List<string>();
        for (int steps = 1; steps <= 600; steps++)
        {
            float multiple = steps * Step;
            // The floats directly below and above each multiple are where a rounded quotient is
            // likeliest to give a slice too many, an empty slice or one longer than a step.
            foreach (float total in new[] { MathF.BitDecrement(multiple), multiple, MathF.BitIncrement(multiple) })
            {
                probe.slices.Clear();
                // A power-of-two frame keeps scale × frame exactly equal to the total.
                Engine.timeScale = total / frameDelta;
                engine.DispatchFrame(frameDelta);

                double sum = probe.slices.Sum(s => (double)s);
                // The count may differ from the quotient by almost one, since a total just above n
                // steps may need n + 1 slices; the extra 0.001 absorbs rounding.
                bool sane = probe.slices.Count > 0
                    && probe.slices.All(s => s > 0f && s <= Step)
                    && Math.Abs(sum - total) <= 1e-6 * total
                    && Math.Abs(probe.slices.Count - total / Step) < 1.001;
                if (!sane) failures.Add($"{total:R} ({steps} steps): {probe.slices.Count} slices, last {probe.slices.LastOrDefault():R}, sum {sum:R}");
            }
        }
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData(0f, 1f / 60f)]
    [InlineData(-1f, 1f / 60f)]
    [InlineData(3f, 0f)]
    public void NothingMovesWhileTheScaledFrameIsEmpty(float scale, float frameDelta)
    {
        var probe = RegisteredProbe();
        var before = Engine.time.now;
        Engine.timeScale = scale;
        // Built after the settling, this object would be registered and started by any slice that
        // ran, even one of zero length, so it shows that no slice ran at all.
        var waiting = new ProbeObject();

        engine.DispatchFrame(frameDelta);
        engine.DispatchFrame(frameDelta);

        Assert.Empty(probe.slices);
        Assert.Equal(0, waiting.starts);
        Assert.False(engine.IsRegistered(waiting));
        Assert.Equal(before, Engine.time.now);
    }

    [Fact]
    public void TheClockStartsAtTheLocalNowAndAdvancesBySlice()
    {
        var start = game.clock.now;
        Assert.Equal(start, Engine.time.now);
        game.clock.Advance(3600);   // the engine's clock is its own once it runs
        Engine.timeScale = 50f;

        engine.DispatchFrame(0.5f);

        // 50 × 0.5 s is 25 s from the original start; the hour added to the game clock must not
        // show. The tolerance covers rounding gathered over some 750 slices.
        Assert.Equal(start.AddSeconds(25), Engine.time.now, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void TheRunnerDispatchesOneFramePerGameFrameWhileEnabled()
    {
        var probe = new ProbeObject();

        game.RunFrame();    // the probe joins at the end of this frame's dispatch
        Assert.Equal(1, probe.starts);
        Assert.Empty(probe.slices);

        game.RunFrame();
        Assert.Equal([0.1f], probe.slices);

        Engine.timeScale = 2f;
        game.RunFrame();
        Assert.Equal(7, probe.slices.Count); // 0.2 s in six steps
        Assert.Equal(0.3, probe.slices.Sum(s => (double)s), 5);

        var runner = runnerObject.GetComponent<RoutineEngineRunner>()!;
        runner.enabled = false;
        game.RunFrames(3);
        Assert.Equal(7, probe.slices.Count);

        runner.enabled = true;
        game.RunFrame();
        // Six new slices on top of seven: the three frames that passed while the runner was
        // disabled are not made up for.
        Assert.Equal(13, probe.slices.Count);
    }
}
