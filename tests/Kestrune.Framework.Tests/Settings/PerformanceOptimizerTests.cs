/*
 * Checks which economies PerformanceOptimizer applies, in which order, and which level it ends on.
 * Create builds an optimizer around a shared camera, light, profile and settings and runs one
 * frame so that it starts. Tests then store or set a quality. A fixed level applies its economies
 * at once, while Auto measures the frame rate and adds one economy per slow measurement until the
 * rate is good enough or none is left. Results are read from the log, from the render state and
 * from _done, which collects the levels reported by finished runs.
 */
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Quality = Kestrune.Common.PerformanceOptimizer.Quality;

namespace Kestrune.Framework.Tests.Settings;

/// <summary>
/// The optimizer on a tall phone screen (1080 × 2340) unless a test says otherwise; the host's frame time is the frame
/// rate a run measures.
/// </summary>
public sealed class PerformanceOptimizerTests : IDisposable
{
    const string Applied = "Optimization applied: ";

    /// <summary>
    /// The order is the order of application, and tests refer to entries by index: Medium is the
    /// first four, Low all seven. The sizes come from the 1080x2340 screen, 1080 / 1.5 = 720 and
    /// 1080 / 2 = 540.
    /// </summary>
    static readonly string[] s_allSeven =
    [
        Applied + "resolution down to 720x1560",
        Applied + "bloom off",
        Applied + "hard shadows",
        Applied + "vsync every second blank",
        Applied + "post processing off",
        Applied + "no shadows",
        Applied + "resolution down to 540x1170",
    ];

    /// <summary>
    /// Twenty frames a second is slow enough that every measurement asks for another economy,
    /// unless a test sets a shorter frame time.
    /// </summary>
    readonly GameFixture _game = new(frameTime: 1f / 20f);
    readonly GameSettings _settings;
    readonly PostProcessProfile _profile;
    readonly Camera _camera;
    readonly DirectionalLight _light;
    readonly List<Quality> _done = [];

    public PerformanceOptimizerTests()
    {
        _game.loop.screen.width = 1080;
        _game.loop.screen.height = 2340;
        // The target rate is application-wide and the levels change it to 30 or 60, so it is reset
        // here and again in Dispose.
        Application.targetFrameRate = -1;
        _settings = Build.Asset<GameSettings>("GameSettings");
        _profile = Build.Asset<PostProcessProfile>("Profile", ("bloom", new Bloom()));
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _light = new SceneObject("Light").AddComponent<DirectionalLight>();
    }

    public void Dispose()
    {
        Application.targetFrameRate = -1;
        _game.Dispose();
    }

    PerformanceOptimizer Create(bool withLight = true, PerformanceOptimizer.AutoOptimizeSwitch auto = PerformanceOptimizer.AutoOptimizeSwitch.Build)
    {
        var optimizer = Build.Component<PerformanceOptimizer>(
            ("_settings", _settings), ("_camera", _camera), ("_mainLight", withLight ? _light : null), ("_triggerFps", 50f),
            ("_quality", Quality.High), ("_autoOptimize", auto), ("_postProcessVolume", _profile));
        optimizer.onOptimizationDone.AddListener(_done.Add);
        // Lets the optimizer start and apply a stored level, so anything it should find at start
        // has to be in place before Create is called.
        _game.RunFrame();
        return optimizer;
    }

    string[] AppliedLines() => [.. _game.log.Select(e => e.message).Where(m => m.StartsWith(Applied, StringComparison.Ordinal))];

    // The rates the run logged after the prefix; the sum of fifteen float steps is near, not at, the whole rate.
    float[] Rates(string prefix) =>
    [
        .. _game.log.Select(e => e.message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal))
            .Select(m => float.Parse(m[prefix.Length..].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture)),
    ];

    sealed class RateComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 0.01f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash, which a hash of the
        /// number itself could not ensure.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    int Count(string prefix) => _game.log.Count(e => e.message.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// The array holds indices into s_allSeven. Without a light, Medium loses entry 2, hard
    /// shadows, and keeps the rest in order.
    /// </summary>
    public static TheoryData<int, bool, int[]> levels => new()
    {
        { (int)Quality.High, true, [] },
        { (int)Quality.Medium, true, [0, 1, 2, 3] },
        { (int)Quality.Medium, false, [0, 1, 3] },
        { (int)Quality.Low, true, [0, 1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(levels))]
    public void AStoredLevelAppliesItsEconomiesInOrderAtStart(int level, bool withLight, int[] expected)
    {
        PlayerPrefs.SetInt(GameSettings.QUALITY_KEY, level);
        var optimizer = Create(withLight);

        Assert.Equal(expected.Select(i => s_allSeven[i]), AppliedLines());
        Assert.Equal((Quality)level, optimizer.currentQuality);
        bool low = level == (int)Quality.Low;
        bool medium = level == (int)Quality.Medium;
        // Medium turns off only bloom; Low also turns off the camera's shadows and post
        // processing. Both hold the target at 30, and High sets 60.
        Assert.Equal((!low, !low, !(low || medium), low || medium ? 30 : 60),
            (_camera.renderShadows, _camera.renderPostProcessing, _profile.bloom!.active, Application.targetFrameRate));
        // Low ends at 0.5 and not at 1 / 1.5 / 2 = 0.33, so its second resolution step replaces
        // the first and does not multiply it.
        Assert.Equal(low ? 0.5f : medium ? 1f / 1.5f : 1f, RenderPipeline.renderScale, 5);
        // The light stays at Hard even on Low, because the "no shadows" step acts on the camera. A
        // light that is not wired in keeps Soft.
        Assert.Equal(withLight && (low || medium) ? LightShadows.Hard : LightShadows.Soft, _light.shadows);
    }

    [Theory]
    [InlineData(1080, 2340, 1.5f, true)]
    [InlineData(1080, 2340, 2f, true)]
    [InlineData(720, 1280, 1.5f, false)] // exactly 480 is not above the limit
    [InlineData(720, 1280, 2f, false)]
    [InlineData(1442, 2560, 3f, true)] // 480.67 rounds up to 481
    public void ARenderScaleStepKeepsTheSmallerSideAbove480(int width, int height, float scale, bool applies)
    {
        _game.loop.screen.width = width;
        _game.loop.screen.height = height;
        // CanOptimize takes the resulting factor while the constructor below takes the divisor, so
        // 1.5 is passed here as 0.667. For a 720 side, 720 / 1.5 = 480 is refused.
        Assert.Equal(applies, PerformanceOptimizer.RendererScale.CanOptimize(1f / scale));
        new PerformanceOptimizer.RendererScale(Quality.Medium, scale).Optimize();
        // A refused step leaves the render scale at 1 and logs nothing.
        Assert.Equal(applies ? 1f / scale : 1f, RenderPipeline.renderScale, 5);
        Assert.Equal(applies ? 1 : 0, Count(Applied + "resolution down to "));
    }

    [Fact]
    public void RoundingHalvesGoesToEven()
    {
        // 1441 / 3 = 480.33 keeps 480 (not above); 1443 / 2 = 721.5 rounds to 722 in the log line.
        _game.loop.screen.width = 1441;
        _game.loop.screen.height = 2000;
        Assert.False(PerformanceOptimizer.RendererScale.CanOptimize(1f / 3f));
        _game.loop.screen.width = 1443;
        _game.loop.screen.height = 2001;
        new PerformanceOptimizer.RendererScale(Quality.Low, 2f).Optimize();
        // The height shows the other direction: 2001 / 2 = 1000.5 goes down to the even 1000,
        // while 721.5 went up.
        Assert.Equal([Applied + "resolution down to 722x1000"], AppliedLines());
    }

    [Fact]
    public void AnAutomaticRunAt20FpsAppliesAllSevenInOrderAndReportsLow()
    {
        var optimizer = Create();
        _settings.quality = Quality.Low;
        // Low applies all seven at once. The change to Auto then starts a run from the full
        // picture, which applies them again one by one, hence the doubled list below.
        _settings.quality = Quality.Auto;
        Assert.True(_game.RunUntil(() => _done.Count > 0, 500));

        Assert.Equal(s_allSeven.Concat(s_allSeven), AppliedLines());
        // One slow measurement stands before each economy. After the seventh nothing is left to
        // apply, so the run ends and reports Low.
        Assert.Equal(Enumerable.Repeat(20f, 7), Rates("PerformanceOptimizer: FPS was "), new RateComparer());
        Assert.Equal([Quality.Low], _done);
        Assert.Equal(Quality.Low, optimizer.currentQuality);
    }

    [Fact]
    public void ARateThatRisesAfterFourEconomiesStopsTheRunAtMedium()
    {
        var optimizer = Create();
        // High applies nothing, so every economy logged later belongs to the run that the change
        // to Auto starts.
        _settings.quality = Quality.High;
        _settings.quality = Quality.Auto;
        // The speed-up has to wait for the fourth slow reading. Earlier, the run would stop with
        // fewer economies; later, it would apply a fifth.
        Assert.True(_game.RunUntil(() => Count("PerformanceOptimizer: FPS was") == 4, 500));
        _game.host.frameTime = 1f / 40f;
        Assert.True(_game.RunUntil(() => _done.Count > 0, 500));

        Assert.Equal(s_allSeven.Take(4), AppliedLines());
        // The fifth measurement began on the last slow frame, so it reads a little under 40.
        Assert.InRange(Assert.Single(Rates("PerformanceOptimizer: FPS is ")), 25f, 40f);
        Assert.Equal([Quality.Medium], _done);
        Assert.Equal(Quality.Medium, optimizer.currentQuality);
    }

    [Fact]
    public void A40FpsDeviceGetsNothingAndHigh()
    {
        // Set before Create, so no slow frame enters the first measurement. A rate of 40 ends the
        // run at High although Create sets _triggerFps to 50.
        _game.host.frameTime = 1f / 40f;
        var optimizer = Create();
        _settings.quality = Quality.High;
        _settings.quality = Quality.Auto;
        Assert.True(_game.RunUntil(() => _done.Count > 0, 500));
        Assert.Empty(AppliedLines());
        Assert.Equal(Quality.High, optimizer.currentQuality);
    }

    [Fact]
    public void WithRunsOffAutoRaisesTheDesignersLevelAndChangesNothing()
    {
        var optimizer = Create(auto: PerformanceOptimizer.AutoOptimizeSwitch.Off);
        _settings.quality = Quality.High;
        _settings.quality = Quality.Auto;
        _game.RunFrames(100);
        // With runs switched off, Auto reports the level from the _quality field, High, without
        // measuring.
        Assert.Equal([Quality.High], _done);
        Assert.Empty(AppliedLines());
        // Stays Auto, whereas a finished run replaces it with the level it found.
        Assert.Equal(Quality.Auto, optimizer.currentQuality);
    }

    [Fact]
    public void LowThenMediumBringsShadowsAndPostProcessingBack()
    {
        Create();
        _settings.quality = Quality.Low;
        _settings.quality = Quality.Medium;
        // Medium starts again from the unreduced state and applies only its own four steps, so
        // what Low alone had turned off comes back.
        Assert.True(_camera.renderShadows && _camera.renderPostProcessing);
        Assert.Equal(1f / 1.5f, RenderPipeline.renderScale, 5);
        Assert.Equal(s_allSeven.Concat(s_allSeven.Take(4)), AppliedLines());
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AStoredLevelOutOfRangeIsNamedOnceAndCountsAsAuto(int stored)
    {
        // Written directly to the store; the settings hand such a number on unchanged, so the
        // optimizer has to recognise it.
        PlayerPrefs.SetInt(GameSettings.QUALITY_KEY, stored);
        var optimizer = Create();
        _game.RunFrames(50);
        // Still a single warning after fifty frames, so it is not repeated each frame.
        var warning = Assert.Single(_game.Logged(LogLevel.Warning));
        Assert.Contains("\"quality\"", warning.message);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.message);
        Assert.Equal(Quality.Auto, optimizer.currentQuality);
        Assert.Empty(AppliedLines());
    }

    [Fact]
    public void AFixedLevelChosenDuringARunStopsItAndTheRunDecidesNothing()
    {
        var optimizer = Create();
        _settings.quality = Quality.High;
        _settings.quality = Quality.Auto;
        Assert.True(_game.RunUntil(() => Count("PerformanceOptimizer: FPS was") == 2, 500));
        _settings.quality = Quality.High;
        _game.RunFrames(300);

        // The shorter prefix matches both the "was" and the "is" lines, so a count still at 2
        // after 300 frames shows that measuring has stopped.
        Assert.Equal(2, Count("PerformanceOptimizer: FPS"));
        // Neither the broken-off run nor the fixed level raises onOptimizationDone.
        Assert.Empty(_done);
        Assert.Equal(Quality.High, optimizer.currentQuality);
        // High reset what the run had applied and added nothing.
        Assert.Equal((1f, true), (RenderPipeline.renderScale, _profile.bloom!.active));
    }

    [Fact]
    public void TheFirstOptimizerOfALoopLogsTheScreen()
    {
        Create();
        Assert.Contains(_game.log, e => e.message == "Screen resolution is 1080x2340, dpi: 0");
        // Holds the screen size set in the constructor, before the optimizer existed.
        Assert.Equal((1080, 2340), PerformanceOptimizer.originalResolution);
    }
}
