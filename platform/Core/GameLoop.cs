using System.Diagnostics;
using Platform.Assets;
using Platform.Localization;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Core;

/// <summary>
/// The one running game: its scenes, components, routines, assets and time, advanced frame by frame by a host
/// (the desktop window or the headless runner). One frame is: input, scene loading steps, starts, updates,
/// routines, late updates, deferred destroys, render, end-of-frame waits, then the main-thread queue.
/// </summary>
public sealed class GameLoop : IDisposable, IApplicationBroadcaster
{
    static GameLoop? s_current;

    readonly Func<double> _realtime;

    internal readonly StartQueue starts = new();
    internal readonly UpdateList updates = new(late: false);
    internal readonly UpdateList lateUpdates = new(late: true);
    internal readonly RoutineScheduler routines = new();
    internal readonly DestroyQueue destroys = new();
    internal readonly SceneRegistry scenes;

    /// <param name="realtime">Seconds since start; the headless host passes a simulated clock.</param>
    public GameLoop(PlatformOptions options, Func<double>? realtime = null)
    {
        if (s_current is not null) throw new InvalidOperationException("A game loop is already running; dispose it first.");
        this.options = options;
        if (realtime is null)
        {
#pragma warning disable RS0030 // The loop's real-time clock, which the rest of the code reads through Time.
            var clock = Stopwatch.StartNew();
            realtime = () => clock.Elapsed.TotalSeconds;
#pragma warning restore RS0030
        }
        _realtime = realtime;
        // First, so a folder that can't be used leaves no half-made loop behind.
        DataFolders.Configure(options.dataDirectory, options.applicationFolder);
        s_current = this;

        // Reset first: the log's repeat window runs on this loop's real-time clock from here on.
        Time.Reset();
        Log.Configure(DataFolders.logPath, options.logToConsole, () => Time.realtimeSinceStartupAsDouble);
        PlayerPrefs.Configure(DataFolders.preferencesPath);
        Application.Configure(options, this);

        mainThread = new MainThreadContext();
        mainThread.Install();
        assets = new AssetDatabase();
        templates = new TemplateLibrary(Path.Combine(options.contentDirectory, "templates"));
        scenes = new SceneRegistry(this);
    }

    /// <summary>The running loop, or null when none.</summary>
    public static GameLoop? current => s_current;

    internal static GameLoop Require() => s_current ?? throw new InvalidOperationException("No game loop is running.");

    public PlatformOptions options { get; }

    public MainThreadContext mainThread { get; }

    public AssetDatabase assets { get; }

    public TemplateLibrary templates { get; }

    /// <summary>The string tables of the content and the current locale.</summary>
    public LocalizationService localization { get; } = new();

    /// <summary>The enabled colliders, for ray casts.</summary>
    public Physics.ColliderSet colliders { get; } = new();

    /// <summary>The drawing surface's size and density, kept current by the host.</summary>
    public ScreenInfo screen { get; } = new();

    /// <summary>What the windowed host draws each frame.</summary>
    public RenderList renderers { get; } = new();

    /// <summary>The 3D world's cameras, light and mesh renderers; a host renders it through its backend.</summary>
    public WorldRenderer world { get; } = new();

    /// <summary>Draws and reads back the cameras' off-screen targets; the window replaces the recording default.</summary>
    public IOffscreenBackend offscreen { get; set; } = new RecordingOffscreenBackend();

    /// <summary>Writes the next drawn frame to the given PNG path; set by the window, null headless.</summary>
    public Action<string>? screenCapture { get; set; }

    /// <summary>Reads the input devices at the start of a frame (set by the host).</summary>
    public Action? pollInput { get; set; }

    /// <summary>Draws the frame (set by the host: the window draws through Raylib, headless records the draws).</summary>
    public Action? render { get; set; }

    /// <summary>Runs after the end-of-frame routines, e.g. to capture the finished frame.</summary>
    public Action? afterEndOfFrame { get; set; }

    public bool isDisposed { get; private set; }

    /// <summary>Raised once the loop is disposed and no longer current; its per-loop values drop here.</summary>
    internal event Action? ended;

    /// <summary>Loads the data assets of the content folder (two phases: fill all, then enable all) and its string tables.</summary>
    public ContentErrors LoadContent(bool logEach = true)
    {
        var errors = new ContentErrors(logEach);
        assets.LoadAll(Path.Combine(options.contentDirectory, "assets"), errors);
        localization.LoadAll(Path.Combine(options.contentDirectory, "localization"), errors);
        return errors;
    }

    /// <summary>
    /// The longest frame the game sees: a stall (a minimised window, a debugger) would otherwise arrive as one huge
    /// step. Wall-clock timers still see the real gap.
    /// </summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public void RunFrame(float unscaledDeltaTime)
    {
        ObjectDisposedException.ThrowIf(isDisposed, this);
        unscaledDeltaTime = Math.Clamp(unscaledDeltaTime, 0f, MaximumDeltaTime);
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            Time.BeginFrame(unscaledDeltaTime, _realtime());
            int frame = Time.frameCount;

            Guarded(pollInput);
            scenes.StepOperations();
            starts.RunAll();
            updates.Dispatch();
            routines.Step(frame);
            lateUpdates.Dispatch();
            destroys.Process(Time.timeAsDouble);
            updates.Compact();
            lateUpdates.Compact();
            Guarded(render);
            routines.StepEndOfFrame(frame);
            Guarded(afterEndOfFrame);
            mainThread.Drain();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    static void Guarded(Action? step)
    {
        if (step is null) return;
        try { step(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void IApplicationBroadcaster.OnPause(bool paused) =>
        Broadcast(static c => c.info.hasApplicationPause, c => c.CallOnApplicationPause(paused));

    void IApplicationBroadcaster.OnFocus(bool focused) =>
        Broadcast(static c => c.info.hasApplicationFocus, c => c.CallOnApplicationFocus(focused));

    void IApplicationBroadcaster.OnQuit() =>
        Broadcast(static c => c.info.hasApplicationQuit, static c => c.CallOnApplicationQuit());

    // By execution-order class, then scene order, as components wake: a component that must act before another
    // hears the news (pending work paid in before the quit save) says so with its class, not its scene's load order.
    void Broadcast(Func<Component, bool> wants, Action<Component> call)
    {
        var listeners = scenes.AllLiveComponents().Where(c => c.isActiveAndEnabled && wants(c)).OrderBy(static c => c.info.executionOrder).ToArray();
        foreach (var component in listeners)
            Lifecycle.Guard(component, call);
    }

    /// <summary>Destroys every scene and asset and ends the session (preferences saved, log closed).</summary>
    public void Dispose()
    {
        if (isDisposed) return;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(mainThread);
        try
        {
            scenes.UnloadAllImmediately();
            destroys.Process(double.MaxValue);
            assets.DisableAll();
            mainThread.Drain();
            PlayerPrefs.Save();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            world.Clear();
            isDisposed = true;
            s_current = null;
            ended?.Invoke();
            ended = null;
            Log.Shutdown();
        }
    }
}
