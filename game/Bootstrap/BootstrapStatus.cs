using System.Collections;
using System.Globalization;
using Platform.Core;
using Platform.Events;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Bootstrap;

/// <summary>
/// Proves the start-up path works end to end: a routine reports the frame count and game time at a fixed interval
/// through a scene event, which the bootstrap scene binds to a text on screen.
/// </summary>
public sealed class BootstrapStatus : Component
{
    /// <summary>Seconds of game time between two reports.</summary>
    public float interval = 0.5f;

    [Serialized] SceneEvent<string> _onStatus = new();

    public SceneEvent<string> onStatus => _onStatus;

    /// <summary>The status line for the current frame, e.g. "Frame 120 · 2.0 s".</summary>
    public static string Describe(int frame, double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"Frame {frame} · {seconds:0.0} s");

    protected override void Start()
    {
        if (interval <= 0f)
        {
            Log.Error($"BootstrapStatus interval must be above 0 s, not {interval}; reporting every 0.5 s.", this);
            interval = 0.5f;
        }
        StartRoutine(Report());
    }

    IEnumerator Report()
    {
        // One wait reused for every report: the routine allocates only its status text.
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            _onStatus.Invoke(Describe(Time.frameCount, Time.timeAsDouble));
            yield return wait;
        }
    }
}
