using System.Globalization;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.UI;

/// <summary>
/// The loading screen's progress, wired in the loading scene to the start-up manager's progress and to each
/// stage's enter and complete notifications. Until a canvas draws the bar it writes one log line per step.
/// </summary>
public class LoadingProgressView : Component
{
    /// <summary>The last progress reported, 0 to 1.</summary>
    public float progress { get; private set; }

    public void OnProgress(float value)
    {
        progress = value;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading progress {0:0}%", value * 100f), this);
    }

    public void OnStageEntered(string stage) => Log.Info("Start-up stage entered: " + stage, this);

    public void OnStageCompleted(string stage) => Log.Info("Start-up stage complete: " + stage, this);
}
