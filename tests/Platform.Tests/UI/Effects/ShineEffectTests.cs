using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI.Effects;

/// <summary>
/// A shine over a 200 × 50 image at (100, 200): a 50 px band sweeping for 1 s, then 1 s without, in frames of 0.1 s.
/// The band's left edge starts 50 px left of the image and moves 25 px a frame.
/// </summary>
public sealed class ShineEffectTests : IDisposable
{
    static readonly Color Band = new(255, 255, 255, 96);

    readonly UIFixture _ui = new();
    readonly ShineEffect _shine;

    public ShineEffectTests()
    {
        var image = _ui.Image("Button", null, new Rect(100, 200, 200, 50), Color.blue);
        _shine = image.sceneObject.AddComponent<ShineEffect>();
        _shine.duration = 1f;
        _shine.interval = 1f;
        _shine.width = 0.25f;
    }

    public void Dispose() => _ui.Dispose();

    // Steps: "play" and "stop" reset, "resume" plays and "hold" stops without reset, a number runs that many frames.
    void Run(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "play": _shine.Play(); break;
                case "resume": _shine.Play(reset: false); break;
                case "stop": _shine.Stop(); break;
                case "hold": _shine.Stop(reset: false); break;
                default: _ui.game.RunFrames(int.Parse(step, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }

    /// <summary>The band drawn in the last frame as "left-right" window pixels, or "none".</summary>
    string DrawnBand()
    {
        var bands = _ui.recording.commands.Where(c => c.kind == UIDrawCommandKind.Quad && c.color == Band).ToArray();
        Assert.True(bands.Length <= 1, $"{bands.Length} bands drawn");
        if (bands.Length == 0) return "none";
        var rect = bands[0].rect;
        Assert.Equal((200f, 50f), (rect.y, rect.height));
        return $"{rect.xMin:0}-{rect.xMax:0}";
    }

    [Theory]
    [InlineData("play 5", true, "175-225")]
    [InlineData("play 1", true, "100-125")]
    [InlineData("play 9", true, "275-300")]
    [InlineData("play 12", true, "none")]
    [InlineData("play 22", true, "100-150")]
    [InlineData("play 5 resume 2", true, "225-275")]
    [InlineData("play 5 play 2", true, "100-150")]
    [InlineData("play 5 stop 3", false, "none")]
    [InlineData("play 5 hold 3", false, "175-225")]
    [InlineData("play 5 hold 3 resume 2", true, "225-275")]
    [InlineData("play 5 stop resume 2", true, "100-150")]
    [InlineData("3", false, "none")]
    public void The_band_sweeps_clipped_to_the_rect_and_only_a_reset_starts_it_over(string steps, bool playing, string band)
    {
        Run(steps);

        Assert.Equal(playing, _shine.isPlaying);
        Assert.Equal(band, DrawnBand());
    }

    [Fact]
    public void A_shine_that_does_not_loop_sweeps_once_and_stops_with_no_band_left()
    {
        _shine.loop = false;

        Run("play 9");
        Assert.Equal("275-300", DrawnBand());
        Run("1 12");

        Assert.False(_shine.isPlaying);
        Assert.Equal("none", DrawnBand());
    }

    [Fact]
    public void The_band_draws_over_its_image_fades_with_its_group_and_takes_no_hits()
    {
        _shine.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Run("play 5");

        var quads = _ui.recording.commands.Where(c => c.kind == UIDrawCommandKind.Quad).ToArray();
        Assert.Equal(2, quads.Length);
        Assert.Equal((Color.blue.b, 48), (quads[0].color.b, (int)quads[1].color.a));
        Assert.Equal("Button", UIFixture.HitAt(new(200f, 225f)));
        Assert.False(_shine.raycastTarget);
    }
}
