using System.Globalization;
using GameClockHelper;
using Kestrune.Common.Economy;
using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using Velmora.App;
using Velmora.Core;

// Runs the shipped game headless on a data folder for a number of frames, then quits it with its quit save, with
// the wall clock moved by an offset (the game itself takes no such option). Prints, one a line: "log: " and each
// info line of the game's log, "scale S at T" for every write of the engine's time scale (T in seconds of frame
// time), and "bank at start" / "bank after residue" with every balance, when a simulation starts recording and
// once its result was paid. Arguments: the data folder, the offset in seconds, the number of frames.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: GameClockHelper DATA_DIR OFFSET_SECONDS FRAMES");
    return 2;
}
var invariant = CultureInfo.InvariantCulture;
var clock = new ShiftedWallClock(TimeSpan.FromSeconds(double.Parse(args[1], invariant)));
int frames = int.Parse(args[2], invariant);

using var host = new HeadlessHost(new PlatformOptions
{
    applicationFolder = Launcher.ApplicationFolder,
    dataDirectory = Path.GetFullPath(args[0]),
    contentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
    logToConsole = false,
    wallClock = clock,
});
var output = Console.Out;
Log.messageLogged += entry =>
{
    if (entry.level == LogLevel.Info) output.WriteLine("log: " + entry.message.Replace('\n', '|'));
    else if (entry.level >= LogLevel.Warning) output.WriteLine("problem: " + entry.message.Replace('\n', '|'));
};
Engine.onTimeScaleChanged += () => output.WriteLine(string.Create(invariant, $"scale {Engine.timeScale} at {Time.timeAsDouble:0.000}"));

SceneManager.sceneLoaded += (scene, _) =>
{
    if (scene.name != "Game" || SceneManager.FindObjectOfType<GameSimulator>() is not { } simulator) return;
    var bank = host.loop.assets.Get<Bank>("Bank");
    void PrintBank(string when) => output.WriteLine(when + ": " + string.Join(", ",
        bank.Get().Select(amount => string.Create(invariant, $"{amount.type?.name}={(double)amount}"))));
    simulator.events.OnSimulationStart.AddListener(() => PrintBank("bank at start"));
    // Heard after the game manager's own call, which pays the residue.
    simulator.events.OnSimulationResult.AddListener(_ => PrintBank("bank after residue"));
};

if (!Launcher.Boot(host.loop, "LoadingScene", TextWriter.Null, Console.Error)) return 1;
host.Run(frames);
output.Flush();
return Application.startupFailure is null ? 0 : 1;
