/*
 * Draws a full-screen image over a green one and reads the recorded quads, then toggles a blur
 * source frame by frame and compares its capture counters with a tally kept by the test. Both
 * tests drive whole frames through the shared fixture, which Dispose tears down.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI.Effects;

/// <summary>The blurred backdrop: a tinted translucent image whose blur source captures only while switched on.</summary>
public sealed class TranslucentImageTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_backdrop_draws_its_translucent_tint_over_what_lies_below_with_or_without_a_source()
    {
        _ui.Image("World", null, UIFixture.FullScreen, Color.green);
        var backdrop = _ui.Node("Backdrop", null, UIFixture.FullScreen).AddComponent<TranslucentImage>();

        _ui.Frame();
        backdrop.source = new SceneObject("Blur").AddComponent<BlurSource>();
        _ui.Frame();

        // Green lies first and the backdrop second, so index 1 below is the backdrop: a plain quad
        // with no texture, white at alpha 192.
        var quads = _ui.recording.commands.Where(c => c.kind == UIDrawCommandKind.Quad).ToArray();
        Assert.Equal([Color.green, new Color(255, 255, 255, 192)], quads.Select(q => q.color));
        Assert.Equal(UIFixture.FullScreen, quads[1].rect);
        Assert.Null(quads[1].texture);
    }

    // How a snapshot helper drives the switch: on for a frame as a panel opens, then off, the picture kept.
    [Theory]
    [InlineData(new[] { true, true, true }, 3, true)]
    [InlineData(new[] { true, false, false }, 1, false)]
    [InlineData(new[] { false, false }, 0, false)]
    [InlineData(new[] { false, true, false, true }, 2, true)]
    public void The_source_captures_once_a_frame_only_while_switched_on(bool[] onPerFrame, int captures, bool capturing)
    {
        var source = new SceneObject("Blur").AddComponent<BlurSource>();
        // Stays -1 when no frame is switched on, which is also what an unused source must report.
        int lastOn = -1;
        foreach (bool on in onPerFrame)
        {
            source.enabled = on;
            _ui.Frame();
            // Read after the frame has run, so it is the number the capture should have stored.
            // For off, on, off, on it ends at the fourth frame, with 2 captures.
            if (on) lastOn = Platform.Core.Time.frameCount;
        }

        Assert.Equal(captures, source.captureCount);
        Assert.Equal(capturing, source.isCapturing);
        Assert.Equal(lastOn, source.lastCaptureFrame);
    }
}
