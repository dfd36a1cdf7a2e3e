using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using CanvasDrawList = Platform.UI.CanvasDrawList;
using Raylib_cs;

namespace Platform.Hosting.Desktop;

/// <summary>
/// Runs the game loop in a resizable Raylib window, opened at the wanted size or shrunk to fit the monitor: frame time from the window's clock, the 3D world, the
/// loop's 2D renderers and then the UI canvases drawn each frame (or, once start-up has failed, the reason), minimise and restore as pause,
/// focus as focus, the close button as quit.
/// The only code that calls Raylib, so its native library loads only when a window is wanted.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultFrameRate = 60;
    const double QuitGraceSeconds = 10d;
    // How often a minimised window looks for its restore.
    const double PausedPollSeconds = 0.05d;

    readonly WindowOptions _window;
    readonly QuitSequence _quit = new(QuitGraceSeconds);
    readonly RaylibDrawContext _context = new();
    readonly RaylibRenderBackend _backend;
    readonly RaylibUIBackend _uiBackend;
    Action<Platform.Rendering.RenderTexture>? _drawTargetUI;
    readonly RaylibInput _input;
    readonly IAudioBackend _audio;
    int _appliedFrameRate;
    bool _captureThisFrame;
    Image? _lastFrame;
    // Screenshots asked for by the game, written from the next drawn frame.
    readonly List<string> _captureRequests = [];
    // The 3D pass's surface while the render scale is below 1, and its size.
    RenderTexture2D? _scaledWorld;
    bool _windowOpen;
    bool _disposed;

    /// <summary>Creates the game loop and opens the window; throws when no window can be opened.</summary>
    public WindowHost(PlatformOptions options, WindowOptions window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (window.width <= 0 || window.height <= 0)
            throw new ArgumentOutOfRangeException(nameof(window), $"Window size {window.width}x{window.height} must be positive.");
        _window = window;
        loop = new GameLoop(options);
        try
        {
            OpenWindow();
            // The world's shaders and buffers need the window's OpenGL context.
            _backend = new RaylibRenderBackend();
            _uiBackend = new RaylibUIBackend(_backend);
        }
        catch
        {
            loop.Dispose();
            if (_windowOpen) Raylib.CloseWindow();
            _windowOpen = false;
            throw;
        }
        loop.render = Render;
        // Without a sound device the game still runs, silent, after one warning.
        _audio = AudioDevice.Open(RaylibAudioBackend.Open);
        AudioOutput.current.Use(_audio);
        loop.offscreen = new RaylibOffscreenBackend(_backend);
        loop.screenCapture = _captureRequests.Add;
        _input = new RaylibInput();
        loop.pollInput = _input.Poll;
    }

    public GameLoop loop { get; }

    public int framesRun { get; private set; }

    /// <summary>True once the screenshot asked for in the window options has been written.</summary>
    public bool screenshotWritten { get; private set; }

    /// <summary>
    /// Runs until the window closes or the game quits (after its pending work) or, when given, until that many
    /// frames have run; then writes the screenshot if one was asked for.
    /// </summary>
    public void Run(int? maxFrames = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool stopped = false;
        while (maxFrames is null || framesRun < maxFrames)
        {
            RunFrame(maxFrames);
            if (_quit.ShouldStop(Time.realtimeSinceStartupAsDouble)) { stopped = true; break; }
        }
        if (!stopped)
        {
            // A frame limit ends the run like closing the window would, so pending saves still finish.
            Application.Quit();
            while (!_quit.ShouldStop(Time.realtimeSinceStartupAsDouble)) RunFrame(maxFrames);
        }
        WriteScreenshot();
    }

    void RunFrame(int? maxFrames)
    {
        // Minimised is paused: no game frame runs, so the time away is only ever paid by the simulation on resume.
        // Window events are still read, a little at a time, to hear the restore and the close; once a quit is asked
        // for, frames run again so the quit save can finish.
        if (Application.isPaused && !Application.quitRequested)
        {
            Raylib.PollInputEvents();
            Raylib.WaitTime(PausedPollSeconds);
            ReadWindowState();
            return;
        }
        ApplyFrameRate();
        // The user's close can't be foreseen, so without a frame limit every frame may be the last one.
        _captureThisFrame = _window.screenshotPath is not null && (maxFrames is null || framesRun + 1 >= maxFrames);
        UpdateScreen();
        loop.RunFrame(Raylib.GetFrameTime());
        _audio.Update();
        framesRun++;
        ReadWindowState();
    }

    void UpdateScreen()
    {
        var screen = loop.screen;
        screen.width = Raylib.GetScreenWidth();
        screen.height = Raylib.GetScreenHeight();
        // Density from the monitor's physical size when it reports one; 0 otherwise.
        int monitor = Raylib.GetCurrentMonitor();
        int widthMillimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        screen.dpi = widthMillimetres > 0 ? Raylib.GetMonitorWidth(monitor) / (widthMillimetres / 25.4f) : 0f;
    }

    void ApplyFrameRate()
    {
        int wanted = Application.targetFrameRate > 0 ? Application.targetFrameRate : DefaultFrameRate;
        if (wanted == _appliedFrameRate) return;
        Raylib.SetTargetFPS(wanted);
        _appliedFrameRate = wanted;
    }

    // Raylib polls window events at the end of each drawn frame; this turns them into application state.
    static void ReadWindowState()
    {
        if (Raylib.WindowShouldClose()) Application.Quit();
        Application.Pause(Raylib.IsWindowMinimized());
        Application.Focus(Raylib.IsWindowFocused());
    }

    void Render()
    {
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // A failed start-up stays on screen until the window is closed, instead of a loading scene that never ends.
            if (Application.startupFailure is { } failure) FailureScreen.Draw(_context, failure);
            else
            {
                RenderWorld();
                RenderTargets();
                loop.renderers.Draw(_context);
                CanvasDrawList.current.Draw(_uiBackend, loop.screen.width, loop.screen.height);
            }
            if (_captureThisFrame || _captureRequests.Count > 0)
            {
                // Read back before EndDrawing swaps the buffers. The world is drawn straight through OpenGL, but
                // shapes and text are batched, so flush them first.
                Rlgl.DrawRenderBatchActive();
                var frame = Raylib.LoadImageFromScreen();
                foreach (var path in _captureRequests) WriteImage(frame, path);
                _captureRequests.Clear();
                if (_captureThisFrame) KeepFrame(frame);
                else Raylib.UnloadImage(frame);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    // A failing world is logged and the 2D still draws over whatever it got to, so the menus stay usable. Below a
    // render scale of 1 the world is drawn into a smaller texture that is then stretched over the window.
    void RenderWorld()
    {
        int width = RenderPipeline.Scaled(loop.screen.width);
        int height = RenderPipeline.Scaled(loop.screen.height);
        bool scaled = width != loop.screen.width || height != loop.screen.height;
        if (scaled) BeginScaledWorld(width, height);
        try
        {
            loop.world.Render(_backend, width, height);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            // The world's depth test and flipped culling must not reach the 2D pass, even after a failure.
            if (_backend.inFrame) _backend.EndFrame();
            if (scaled) EndScaledWorld();
        }
    }

    void BeginScaledWorld(int width, int height)
    {
        if (_scaledWorld is { } current && (current.Texture.Width != width || current.Texture.Height != height))
        {
            Raylib.UnloadRenderTexture(current);
            _scaledWorld = null;
        }
        _scaledWorld ??= Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_scaledWorld.Value.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(_scaledWorld.Value);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    void EndScaledWorld()
    {
        Raylib.EndTextureMode();
        var texture = _scaledWorld!.Value.Texture;
        // Render textures are stored bottom row first: a negative source height draws them the right way up.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var destination = new Rectangle(0, 0, loop.screen.width, loop.screen.height);
        Raylib.DrawTexturePro(texture, source, destination, System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // Cameras drawing off-screen (a store screenshot) draw after the screen's views; a failure is logged.
    void RenderTargets()
    {
        try
        {
            loop.offscreen.DrawTargets(loop.world, _drawTargetUI ??= target => CanvasDrawList.current.DrawTarget(target, _uiBackend));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    void KeepFrame(Image frame)
    {
        if (_lastFrame is { } previous) Raylib.UnloadImage(previous);
        _lastFrame = frame;
    }

    void WriteScreenshot()
    {
        if (_window.screenshotPath is not { } path) return;
        if (_lastFrame is not { } frame)
        {
            Log.Error($"No frame was drawn, so no screenshot was written to {path}.");
            return;
        }
        screenshotWritten = WriteImage(frame, path);
    }

    static bool WriteImage(Image frame, string path)
    {
        var target = Path.GetFullPath(path);
        // Raylib picks the format by extension, so it writes a .png beside the target that is then moved into place.
        var temporary = target + ".tmp.png";
        try
        {
            if (Path.GetDirectoryName(target) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(frame, temporary))
            {
                Log.Error($"Could not write the screenshot {target}.");
                return false;
            }
            File.Move(temporary, target, overwrite: true);
            Log.Info($"Screenshot written to {target} ({frame.Width}x{frame.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the screenshot {target}: {e.Message}");
            return false;
        }
    }

    void OpenWindow()
    {
        // Raylib carries on after failing to reach a display and then crashes, so ask before it tries.
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("Could not open a window: no display is set (DISPLAY and WAYLAND_DISPLAY are empty).");
        // Raylib's own chatter stays out of the console; its warnings and errors still show.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib names the monitor only once a window exists, so the window opens hidden and shows once it fits.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(_window.width, _window.height, _window.title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: no display or graphics driver is available.");
        _windowOpen = true;
        FitToMonitor();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is a game key, not a way out; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    // The wanted size is for a tall screen; on a shorter one the window shrinks at its aspect and is centred again.
    void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowSize.Fit(_window.width, _window.height, monitorWidth, monitorHeight);
        if (width == _window.width && height == _window.height) return;
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
    }

    /// <summary>Ends the game loop (every scene and asset destroyed), then closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            loop.Dispose();
        }
        finally
        {
            if (_lastFrame is { } frame) Raylib.UnloadImage(frame);
            _lastFrame = null;
            if (_scaledWorld is { } scaled) Raylib.UnloadRenderTexture(scaled);
            _scaledWorld = null;
            // GPU objects go while the context that owns them still exists.
            _uiBackend.Dispose();
            _backend.Dispose();
            _input.Dispose();
            _audio.Dispose();
            if (_windowOpen) Raylib.CloseWindow();
            _windowOpen = false;
        }
    }
}
