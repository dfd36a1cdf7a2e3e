using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Sets the graphics quality. A fixed level switches a fixed set of rendering economies on; Auto measures the frame
/// rate and switches them on one by one, in a fixed order, while the rate stays below half the trigger, then reports
/// the level it reached. The level follows the settings' "quality" preference.
/// </summary>
public partial class PerformanceOptimizer : ComponentSingleton<PerformanceOptimizer>
{
    /// <summary>The player's choice, stored as its integer.</summary>
    public enum Quality
    {
        Auto = 0,
        Low = 1,
        Medium = 2,
        High = 3,
    }

    /// <summary>When automatic runs may happen. There is no editor, so Build and EditorAndBuild both allow them.</summary>
    public enum AutoOptimizeSwitch
    {
        Off = 0,
        Build = 1,
        EditorAndBuild = 2,
    }

    /// <summary>The smallest side, in pixels, that a lower render scale must keep (exclusive).</summary>
    public const int MIN_SCREEN_DIMENSION = 480;

    const float TriggerShare = 0.5f;
    const float SettleSeconds = 0.5f;

    // Per game loop: the screen as the first optimizer of the loop found it, and the device models where
    // post-processing counts as unsupported (none on the desktop).
    static readonly PerLoop<(int width, int height)?> s_originalResolution = new(static () => null);
    static readonly PerLoop<Regex> s_excludedModels = new(static () => new Regex("", RegexOptions.None, TimeSpan.FromSeconds(1)));

    [Serialized] GameSettings? _settings = null;
    [Serialized] Camera? _camera = null;
    [Serialized] DirectionalLight? _mainLight = null;
    [Serialized, Range(1, 60)] float _triggerFps = 50f;
    [Serialized] Quality _quality = Quality.Auto;
    [Serialized] AutoOptimizeSwitch _autoOptimize = AutoOptimizeSwitch.Off;
    [Serialized] PostProcessProfile? _postProcessVolume = null;
    [Serialized] SceneEvent<Quality>? _onOptimizationDone = new();

    Quality _currentQuality = Quality.Auto;
    Action<Quality>? _setResolvedQuality;

    /// <summary>The level in force.</summary>
    public Quality currentQuality => _currentQuality;

    /// <summary>Raised with the level a run (or, with runs off, the designer's level) arrived at.</summary>
    public SceneEvent<Quality> onOptimizationDone => _onOptimizationDone ??= new();

    /// <summary>This camera when set, else the main camera.</summary>
    public Camera? targetCamera => _camera.IsAlive() ? _camera : Camera.main;

    /// <summary>The screen's size when the loop's first optimizer was created.</summary>
    public static (int width, int height)? originalResolution => s_originalResolution.valueOrDefault;

    /// <summary>Device models on which post-processing counts as unsupported; an empty pattern excludes none.</summary>
    public static Regex excludedModels
    {
        get => s_excludedModels.value;
        set => s_excludedModels.value = value ?? throw new ArgumentNullException(nameof(value));
    }

    protected override void OnCreateInstance()
    {
        if (s_originalResolution.value is null)
        {
            s_originalResolution.value = (Screen.width, Screen.height);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Screen resolution is {0}x{1}, dpi: {2}", Screen.width, Screen.height, Screen.dpi));
        }
        if (_settings is not null) _settings.onQualityChanged += SetQuality;
    }

    // The window is the player's: nothing is put back or forced to full screen.
    protected override void OnDestroyInstance()
    {
        if (_settings is not null) _settings.onQualityChanged -= SetQuality;
    }

    protected override void Start()
    {
        if (_settings is null) return;
        var stored = Checked(_settings.quality);
        if (stored != Quality.Auto) SetQuality(stored);
    }

    /// <summary>Whether post-processing may run on this device model.</summary>
    public static bool IsPostProcessingSupported()
    {
        var pattern = excludedModels;
        return pattern.ToString().Length == 0 || !pattern.IsMatch(Application.deviceModel);
    }

    /// <summary>
    /// Makes <paramref name="quality"/> the level in force: Auto starts an automatic run; a fixed level first stops a
    /// run still going (which then raises nothing), resets every economy and applies its own. The current level again
    /// does nothing.
    /// </summary>
    public void SetQuality(Quality quality)
    {
        quality = Checked(quality);
        if (quality == _currentQuality) return;
        _currentQuality = quality;
        if (quality == Quality.Auto)
        {
            Optimize();
            return;
        }
        StopRun();
        var camera = targetCamera;
        foreach (var optimization in GetOptimizations(camera, Quality.Auto)) optimization.Reset();
        foreach (var optimization in GetOptimizations(camera, quality)) optimization.Optimize();
    }

    /// <summary>
    /// Starts an automatic run when runs are allowed and the level in force is Auto; otherwise only raises the done
    /// event with the designer's level.
    /// </summary>
    public void Optimize()
    {
        if (_autoOptimize == AutoOptimizeSwitch.Off || _currentQuality != Quality.Auto)
        {
            onOptimizationDone.Invoke(_quality);
            return;
        }
        StopRun();
        _setResolvedQuality ??= SetResolvedQuality;
        onOptimizationDone.AddListener(_setResolvedQuality);
        StartRoutine(AutoOptimize(targetCamera, Quality.Auto));
    }

    /// <summary>The economies a level switches on, lazily, in the order they are applied.</summary>
    public IEnumerable<Optimization> GetOptimizations(Camera? camera, Quality target)
    {
        if (target == Quality.High) yield break;
        yield return new RendererScale(Quality.Medium, 1.5f);
        yield return new BloomOff(Quality.Medium, _postProcessVolume);
        if (_mainLight.IsAlive()) yield return new HardShadows(Quality.Medium, _mainLight!);
        yield return new VSyncEverySecondFrame(Quality.Medium);
        if (target is not (Quality.Low or Quality.Auto)) yield break;
        yield return new PostProcessingOff(Quality.Low, camera);
        yield return new ShadowsOff(Quality.Low, camera);
        yield return new RendererScale(Quality.Low, 2f);
    }

    IEnumerator AutoOptimize(Camera? camera, Quality level)
    {
        foreach (var optimization in GetOptimizations(camera, Quality.Auto)) optimization.Reset();
        yield return new WaitForSeconds(SettleSeconds);
        var measurement = new DeltaTimeMeasurement();
        var reached = Quality.High;
        foreach (var optimization in GetOptimizations(camera, level))
        {
            measurement.Reset();
            while (!measurement.hasResult)
            {
                measurement.Update();
                yield return null;
            }
            float fps = measurement.averageFps;
            if (fps < _triggerFps * TriggerShare)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "PerformanceOptimizer: FPS was {0}, optimizing", fps));
                optimization.Optimize();
                reached = optimization.quality;
                continue;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "PerformanceOptimizer: FPS is {0}, no need to optimize", fps));
            break;
        }
        onOptimizationDone.Invoke(reached);
    }

    // A run stopped here never reaches its done event, and its listener goes with it, so nothing it decided lands.
    void StopRun()
    {
        StopAllRoutines();
        if (_setResolvedQuality is not null) onOptimizationDone.RemoveListener(_setResolvedQuality);
    }

    void SetResolvedQuality(Quality quality) => _currentQuality = quality;

    // A level outside the four (a hand-edited preference) is named once and counts as Auto.
    Quality Checked(Quality quality)
    {
        if (Enum.IsDefined(quality)) return quality;
        Log.Warning($"The preference \"{GameSettings.QUALITY_KEY}\" holds {(int)quality}, which is no quality level (0 to 3); it counts as Auto.", this);
        return Quality.Auto;
    }
}
