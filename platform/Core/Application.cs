using System.Reflection;

namespace Platform.Core;

/// <summary>
/// The running application: frame rate, pause and focus, quitting (which may wait for a pending
/// save), the data folder, version and platform, and opening URLs.
/// </summary>
public static class Application
{
    static readonly object s_delayLock = new();
    static readonly List<Task> s_quitDelays = new();
    static IApplicationBroadcaster? s_broadcaster;
    static IUrlLauncher s_launcher = new DesktopUrlLauncher();
    static IReachabilitySource s_reachability = NetworkInterfaceReachability.instance;
    static bool s_quitBegun;
    // Set from signal handlers on another thread, read by the host each frame.
    static volatile bool s_quitRequested;
    static string? s_startupFailure;
    static string? s_version;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool isFocused { get; private set; } = true;

    /// <summary>How the internet can be reached now, from the loop's <see cref="PlatformOptions.reachability"/>.</summary>
    public static NetworkReachability internetReachability => s_reachability.reachability;

    public static bool isPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host begins quitting when it sees it.</summary>
    public static bool quitRequested
    {
        get => s_quitRequested;
        private set => s_quitRequested = value;
    }

    /// <summary>
    /// Why the game could not start (its scene or its map failed), or null. The headless host stops on it and the
    /// window shows it; either way the process ends with a failure.
    /// </summary>
    public static string? startupFailure => s_startupFailure;

    public static string persistentDataPath => DataFolders.persistentDataPath;

    public static string version => s_version ??= ReadVersion();

    public static string platform { get; } = DetectPlatform();

    /// <summary>What a phone would report as its model: here the operating system, else "Desktop".</summary>
    public static string deviceModel { get; } = DetectDeviceModel();

    /// <summary>The device's region code (e.g. "CH"), from the process culture; empty when it has none.</summary>
    public static string deviceRegion
    {
        get
        {
            try { return new System.Globalization.RegionInfo(System.Globalization.CultureInfo.CurrentCulture.Name).TwoLetterISORegionName; }
            catch (ArgumentException) { return ""; }
        }
    }

    static string DetectDeviceModel()
    {
        var description = System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim();
        return description.Length > 0 ? description : "Desktop";
    }

    public static event Action<bool>? pauseChanged;

    public static event Action<bool>? focusChanged;

    /// <summary>Raised once when quitting begins; a handler may hold the quit with <see cref="DelayQuit"/>.</summary>
    public static event Action? quitting;

    public static void Pause(bool paused)
    {
        if (isPaused == paused)
            return;
        isPaused = paused;
        Guarded(() => s_broadcaster?.OnPause(paused));
        Raise(pauseChanged, paused);
    }

    public static void Focus(bool focused)
    {
        if (isFocused == focused)
            return;
        isFocused = focused;
        Guarded(() => s_broadcaster?.OnFocus(focused));
        Raise(focusChanged, focused);
    }

    public static void Quit() => quitRequested = true;

    /// <summary>
    /// Marks start-up as failed for good: the game can't go on without what failed. The message is logged as one
    /// error; the first failure is the one the host reports.
    /// </summary>
    public static void Fail(string message, PlatformObject? context = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(message);
        Log.Error(message, context);
        s_startupFailure ??= message;
    }

    /// <summary>Keeps the application running until <paramref name="pending"/> completes (or the host gives up).</summary>
    public static void DelayQuit(Task pending)
    {
        ArgumentNullException.ThrowIfNull(pending);
        lock (s_delayLock)
            s_quitDelays.Add(pending);
    }

    /// <summary>
    /// Opens an absolute <c>https:</c> or <c>mailto:</c> URL. Anything else is refused with a
    /// warning, since URLs may come from remote data.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!TryAccept(url, out var uri))
        {
            Log.Warning($"Refusing to open URL \"{Printable(url)}\": only absolute https: and mailto: URLs are opened.");
            return false;
        }
        try
        {
            s_launcher.Launch(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>Starts quitting, once: tells the components, then the <see cref="quitting"/> listeners.</summary>
    internal static void BeginQuit()
    {
        if (s_quitBegun)
            return;
        s_quitBegun = true;
        quitRequested = true;
        Guarded(() => s_broadcaster?.OnQuit());
        if (quitting is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
                Guarded((Action)handler);
        }
    }

    /// <summary>True when every task passed to <see cref="DelayQuit"/> has completed; failed ones are logged.</summary>
    internal static bool IsReadyToQuit()
    {
        lock (s_delayLock)
        {
            for (var i = s_quitDelays.Count - 1; i >= 0; i--)
            {
                var task = s_quitDelays[i];
                if (!task.IsCompleted)
                    continue;
                if (task.Exception is { } failure)
                    Log.Exception(failure.InnerExceptions.Count == 1 ? failure.InnerExceptions[0] : failure);
                else if (task.IsCanceled)
                    Log.Warning("A task delaying quit was cancelled.");
                s_quitDelays.RemoveAt(i);
            }
            return s_quitDelays.Count == 0;
        }
    }

    /// <summary>Resets all state for a new game loop and sets the URL launcher and component broadcaster.</summary>
    internal static void Configure(PlatformOptions options, IApplicationBroadcaster? broadcaster)
    {
        ArgumentNullException.ThrowIfNull(options);
        s_broadcaster = broadcaster;
        s_launcher = options.urlLauncher ?? new DesktopUrlLauncher();
        s_reachability = options.reachability ?? NetworkInterfaceReachability.instance;
        targetFrameRate = -1;
        isPaused = false;
        isFocused = true;
        quitRequested = false;
        s_quitBegun = false;
        s_startupFailure = null;
        lock (s_delayLock)
            s_quitDelays.Clear();
        pauseChanged = null;
        focusChanged = null;
        quitting = null;
    }

    static bool TryAccept(string? url, out Uri uri)
    {
        uri = null!;
        // Uri quietly strips some control characters, so they are refused before parsing.
        if (string.IsNullOrEmpty(url) || url.Any(char.IsControl))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        var accepted = parsed.Scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase)
            ? !string.IsNullOrEmpty(parsed.Host)
            : parsed.Scheme.Equals(Uri.UriSchemeMailto, StringComparison.OrdinalIgnoreCase);
        if (accepted)
            uri = parsed;
        return accepted;
    }

    // The refused URL is named in the log, but a newline in it must not forge a second log line.
    static string Printable(string? url) =>
        url is null ? "(null)" : string.Concat(url.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Guarded(() => ((Action<bool>)handler)(value));
    }

    static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
            return informational;
        return assembly?.GetName().Version?.ToString() ?? "0.0.0";
    }

    static string DetectPlatform()
    {
        if (OperatingSystem.IsLinux())
            return "Linux";
        if (OperatingSystem.IsWindows())
            return "Windows";
        if (OperatingSystem.IsMacOS())
            return "OSX";
        if (OperatingSystem.IsFreeBSD())
            return "FreeBSD";
        return "Unknown";
    }
}
