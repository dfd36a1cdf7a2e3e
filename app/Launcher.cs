using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Hosting;
using Platform.Hosting.Desktop;
using Platform.Scenes;

namespace Velmora.App;

/// <summary>Starts the game from a command line: in a window, or headless for tests and CI.</summary>
internal static class Launcher
{
    public const string Title = "Velmora";

    /// <summary>The folder name under the user's data and config homes.</summary>
    public const string ApplicationFolder = "velmora";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        CommandLine commandLine;
        try
        {
            commandLine = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine(e.Message);
            error.WriteLine();
            error.Write(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        if (commandLine.help)
        {
            output.Write(CommandLine.Usage);
            return ExitCodes.Success;
        }

        // A malformed save key stops the game before anything could be saved with the wrong one.
        try
        {
            Kestrune.Common.SaveKey.Load();
        }
        catch (Kestrune.Common.SaveKeyException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }

        var contentDirectory = Path.GetFullPath(commandLine.contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"));
        string sceneName;
        try
        {
            sceneName = commandLine.scene ?? ProjectSettings.Read(contentDirectory).bootstrapScene;
        }
        catch (InvalidDataException e)
        {
            error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }
        var options = new PlatformOptions
        {
            applicationFolder = ApplicationFolder,
            dataDirectory = commandLine.dataDirectory is { } data ? Path.GetFullPath(data) : null,
            contentDirectory = contentDirectory,
        };

        using var signals = new QuitSignals();
        try
        {
            return commandLine.headless
                ? RunHeadless(options, sceneName, commandLine.frames, output, error)
                : RunWindowed(options, sceneName, commandLine, output, error);
        }
        catch (DataFolderException e)
        {
            // Raised before the game loop exists, so it goes where the other start-up failures go.
            error.WriteLine(e.Message);
            return ExitCodes.Failure;
        }
    }

    /// <summary>Readies a new game loop: content types, the data assets, then the first scene.</summary>
    public static bool Boot(GameLoop loop, string sceneName, TextWriter output, TextWriter error)
    {
        ContentAssemblies.Register();
        loop.LoadContent();
        // Before any scene: rich text's fonts, sprites and styles are registered, and duplicates reported, at start.
        Velmora.UI.RichTextInitializer.InitializeRuntime();
        SceneManager.sceneLoaded += (scene, _) => output.WriteLine($"Scene loaded: {scene.name}");
        if (SceneManager.LoadScene(sceneName) is not null) return true;
        error.WriteLine($"Scene {sceneName} could not be loaded.");
        return false;
    }

    static int RunHeadless(PlatformOptions options, string sceneName, int? frames, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(options);
        EconomyTrace? trace = null;
        // The economy's trace starts with the game scene and outlives the loading scene's unload.
        void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            if (scene.name != EconomyTrace.GameSceneName || trace is not null) return;
            trace = EconomyTrace.Attach(output);
            SceneManager.DontDestroyOnLoad(trace.sceneObject);
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
        try
        {
            if (!Boot(host.loop, sceneName, output, error)) return ExitCodes.Failure;
            host.Run(frames);
            // The reason was logged when start-up failed; a run that stopped on it is not a finished run.
            if (Application.startupFailure is not null) return ExitCodes.Failure;
            trace?.Finish();
        }
        finally
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
        }
        output.WriteLine($"Ran {host.framesRun} frames");
        return ExitCodes.Success;
    }

    // Kept out of line so a headless run never compiles a method that touches the window.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindowed(PlatformOptions options, string sceneName, CommandLine commandLine, TextWriter output, TextWriter error)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(options, new WindowOptions { title = Title, screenshotPath = commandLine.screenshot });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            error.WriteLine($"{e.Message} Run with --headless to play without a window.");
            return ExitCodes.Failure;
        }
        using (host)
        {
            // Attached with the first scene, so it lives in a scene of the game's own and outlives the loading scene.
            StoreScreenshotRun? storeScreenshots = null;
            void OnSceneLoaded(Scene scene, LoadSceneMode mode)
            {
                if (commandLine.storeScreenshots is { } folder && storeScreenshots is null) storeScreenshots = StoreScreenshotRun.Attach(folder);
            }
            SceneManager.sceneLoaded += OnSceneLoaded;
            if (!Boot(host.loop, sceneName, output, error)) return ExitCodes.Failure;
            host.Run(commandLine.frames);
            // The window showed the reason until it was closed (or its frames ran out).
            if (Application.startupFailure is not null) return ExitCodes.Failure;
            output.WriteLine($"Ran {host.framesRun} frames");
            if (storeScreenshots is not null && storeScreenshots.exitCode != ExitCodes.Success)
            {
                error.WriteLine($"The store screenshots under {commandLine.storeScreenshots} were not all written.");
                return storeScreenshots.exitCode;
            }
            if (commandLine.screenshot is { } path && !host.screenshotWritten)
            {
                error.WriteLine($"The screenshot {path} was not written.");
                return ExitCodes.Failure;
            }
            return ExitCodes.Success;
        }
    }
}
