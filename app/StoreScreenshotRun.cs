using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.App;

/// <summary>
/// Drives <c>--store-screenshots DIR</c>: once start-up completes it starts the loaded <see cref="StoreScreenshotTool"/>
/// into the folder, and quits when the run ends. <see cref="exitCode"/> is 0 when every file was written, 1 when no
/// tool was loaded, start-up failed or a file could not be written.
/// </summary>
internal sealed class StoreScreenshotRun : Component
{
    string _folder = "";
    InitializationManager? _startup;
    StoreScreenshotTool? _tool;
    bool _finished;

    public int exitCode { get; private set; } = ExitCodes.Failure;

    public static StoreScreenshotRun Attach(string folder)
    {
        var obj = new SceneObject(nameof(StoreScreenshotRun));
        SceneManager.DontDestroyOnLoad(obj);
        var run = obj.AddComponent<StoreScreenshotRun>();
        run._folder = Path.GetFullPath(folder);
        return run;
    }

    protected override void Update()
    {
        if (_finished) return;
        if (Application.startupFailure is not null)
        {
            Finish(ExitCodes.Failure);
            return;
        }
        if (_startup is null && SceneManager.FindObjectOfType<InitializationManager>() is { } startup)
        {
            _startup = startup;
            startup.onInitializationComplete.AddListener(Begin);
        }
        if (_tool is not null && !_tool.isGenerating) Finish(_tool.failed ? ExitCodes.Failure : ExitCodes.Success);
    }

    void Begin()
    {
        _startup?.onInitializationComplete.RemoveListener(Begin);
        var tool = SceneManager.FindObjectOfType<StoreScreenshotTool>();
        if (tool is null)
        {
            Log.Error("No store screenshot tool is loaded, so no store screenshots were taken.");
            Finish(ExitCodes.Failure);
            return;
        }
        Log.Info($"Taking the store screenshots into {_folder}.");
        tool.Generate(_folder);
        _tool = tool;
    }

    void Finish(int code)
    {
        _finished = true;
        exitCode = code;
        if (code == ExitCodes.Success) Log.Info($"The store screenshots were written: {_tool?.filesWritten} files.");
        Application.Quit();
    }
}
