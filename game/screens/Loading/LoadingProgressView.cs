using System.Globalization;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.UI;

/// <summary>
/// The loading screen's progress, wired in the loading scene to the start-up manager's progress and to each
/// stage's enter and complete notifications. It fills the screen's progress bar and writes one log line per step,
/// so a headless run tells the same story.
/// </summary>
public class LoadingProgressView : Component
{
    // Filled by the content reader; none leaves only the log lines.
    [Serialized] TextProgressBar? _progressBar = null;

    /// <summary>The last progress reported, 0 to 1.</summary>
    public float progress { get; private set; }

    public TextProgressBar? progressBar => _progressBar;

    public void OnProgress(float value)
    {
        progress = value;
        if (_progressBar.IsAlive()) _progressBar.normalizedValue = value;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading progress {0:0}%", value * 100f), this);
    }

    public void OnStageEntered(string stage) => Log.Info("Start-up stage entered: " + stage, this);

    public void OnStageCompleted(string stage) => Log.Info("Start-up stage complete: " + stage, this);
}
