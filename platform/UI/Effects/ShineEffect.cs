using Platform.Core;
using Platform.Rendering;
using Platform.Serialization;

namespace Platform.UI;

/// <summary>
/// A bright band sweeping across its object's rect from left to right, then a pause, again while it loops: drawn as
/// one quad of <see cref="Graphic.color"/> over the graphics before it on the object (add it after the image it
/// shines on) and clipped to the rect. Screens play it without reset on every refresh, so a running sweep carries
/// on, and stop it with reset, so no band is left standing. Runs on frame time.
/// </summary>
public class ShineEffect : Graphic
{
    /// <summary>The band's width as a share of the rect's width.</summary>
    [Range(0f, 1f)] public float width = 0.25f;

    /// <summary>Seconds one sweep takes, from the band entering at the left edge to leaving at the right.</summary>
    [Positive] public float duration = 0.6f;

    /// <summary>Seconds without a band between two sweeps while it loops.</summary>
    [NonNegative] public float interval = 1.5f;

    /// <summary>Sweep again after each pause; off: one sweep, then it stops.</summary>
    public bool loop = true;

    // Seconds into the current sweep and pause.
    float _elapsed;

    public ShineEffect()
    {
        color = new Color(255, 255, 255, 96);
        // The band decorates; hits belong to the graphic under it.
        raycastTarget = false;
    }

    public bool isPlaying { get; private set; }

    /// <summary>Whether a band stands in the rect now: during a sweep, or where a stop without reset left it.</summary>
    public bool isShowing => _elapsed > 0f && _elapsed < duration;

    /// <summary>Starts sweeping; <paramref name="reset"/> off carries on from where the band is (a running sweep goes on as it was).</summary>
    public void Play(bool reset = true)
    {
        if (reset) _elapsed = 0f;
        isPlaying = true;
    }

    /// <summary>Stops sweeping; with <paramref name="reset"/> the band goes, without it the band stays where it is.</summary>
    public void Stop(bool reset = true)
    {
        isPlaying = false;
        if (reset) _elapsed = 0f;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        _elapsed += Time.deltaTime;
        if (_elapsed < duration) return;
        if (!loop) Stop();
        else if (_elapsed >= duration + interval) _elapsed = duration + interval > 0f ? _elapsed % (duration + interval) : 0f;
    }

    protected internal override void Draw(in UIDrawContext context)
    {
        if (!isShowing) return;
        var area = context.screenRect;
        float band = area.width * Math.Clamp(width, 0f, 1f);
        float left = area.xMin - band + (area.width + band) * (_elapsed / duration);
        float xMin = Math.Max(left, area.xMin), xMax = Math.Min(left + band, area.xMax);
        if (!(xMax > xMin)) return;
        context.backend.DrawQuad(null, new Rect(xMin, area.yMin, xMax - xMin, area.height), new Rect(0f, 0f, 1f, 1f),
            UIRects.WithAlpha(color, context.alpha));
    }
}
