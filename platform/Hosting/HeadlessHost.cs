using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Hosting;

/// <summary>
/// Runs the game loop with no window at a fixed frame time; real time is simulated from the frame count, so runs
/// (and tests) are repeatable. Pause, focus and quit come by call. The world renders into a <see cref="RecordingRenderBackend"/>,
/// the UI canvases into a <see cref="RecordingUIBackend"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;
    const double QuitGraceSeconds = 10d;

    /// <summary>A phone held upright, for a screen that has no size of its own.</summary>
    public const int HeadlessScreenWidth = 1080;

    public const int HeadlessScreenHeight = 1920;

    double _simulatedRealtime;
    readonly QuitSequence _quit = new(QuitGraceSeconds);

    public HeadlessHost(PlatformOptions options, float frameTime = DefaultFrameTime)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), "Frame time must be positive.");
        this.frameTime = frameTime;
        loop = new GameLoop(options, () => _simulatedRealtime);
        _drawTargetUI = target => CanvasDrawList.current.DrawTarget(target, TargetUIRecordingOf(target));
        // Nobody is there to answer the local advert network's questions or close its adverts.
        Platform.Services.LocalAdvertNetwork.options.answersByItself = true;
        if (loop.screen.width <= 0 || loop.screen.height <= 0)
        {
            loop.screen.width = HeadlessScreenWidth;
            loop.screen.height = HeadlessScreenHeight;
        }
        // The world and the UI are rendered for real, into recorders: culling, batching, ordering and clipping run
        // as they would in a window.
        loop.render = () =>
        {
            // The 3D pass sees the render scale; the UI stays at the screen's size.
            loop.world.Render(renderBackend, RenderPipeline.Scaled(loop.screen.width), RenderPipeline.Scaled(loop.screen.height));
            loop.offscreen.DrawTargets(loop.world, _drawTargetUI);
            CanvasDrawList.current.Draw(uiBackend, loop.screen.width, loop.screen.height);
        };
    }

    public GameLoop loop { get; }

    /// <summary>Receives each frame's views and draw calls.</summary>
    public RecordingRenderBackend renderBackend { get; } = new();

    /// <summary>Receives each frame's UI quads, glyph runs and scissors.</summary>
    public RecordingUIBackend uiBackend { get; } = new();

    // Made once, so a frame allocates no delegate.
    readonly Action<RenderTexture> _drawTargetUI;

    // One recording per render target, kept only as long as the target is.
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, RecordingUIBackend> _targetUI = new();

    /// <summary>The UI drawn into a render target (the canvases seen through its cameras) the last time it was drawn.</summary>
    public RecordingUIBackend TargetUIRecordingOf(RenderTexture target) => _targetUI.GetValue(target, static _ => new RecordingUIBackend());

    public float frameTime { get; set; }

    public int framesRun { get; private set; }

    public void RunFrame()
    {
        _simulatedRealtime += frameTime;
        loop.RunFrame(frameTime);
        framesRun++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the predicate holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (predicate()) return true;
            RunFrame();
        }
        return predicate();
    }

    /// <summary>
    /// Runs until quit (after its pending work) or, when given, until that many frames have run. A failed start-up
    /// (<see cref="Application.startupFailure"/>) quits: with no one to read it on screen, the run is over.
    /// </summary>
    public void Run(int? maxFrames)
    {
        // The grace for pending work (a save on disk) is real time: simulated frames outrun any file write. The host
        // owns the main thread between frames, so its clock and its pause while the disk catches up are its own.
#pragma warning disable RS0030
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (maxFrames is null || framesRun < maxFrames)
        {
            RunFrame();
            if (Application.startupFailure is not null) Application.Quit();
            if (_quit.ShouldStop(clock.Elapsed.TotalSeconds)) return;
        }
        // A frame limit ends the run like a quit would, so pending saves still finish.
        Application.Quit();
        while (!_quit.ShouldStop(clock.Elapsed.TotalSeconds))
        {
            // Waiting on the disk: no need to spin thousands of frames meanwhile.
            Thread.Sleep(1);
            RunFrame();
        }
#pragma warning restore RS0030
    }

    public void Dispose() => loop.Dispose();
}
