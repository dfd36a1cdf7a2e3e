using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Hosting;
using Platform.Scenes;
using SaveKillHelper;

// Saves a changing state in a loop through the real serializer until killed; prints "saved N" after each round
// so a test can kill it at a chosen moment. Arguments: the data folder, the number of backups, "scrambled" or "plain",
// and optionally "step": then each round waits for a line on standard input before it saves.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: SaveKillHelper DATA_DIR BACKUPS scrambled|plain");
    return 2;
}

using var host = new HeadlessHost(new PlatformOptions { dataDirectory = args[0], logToConsole = false }, 0.001f);
var obj = new SceneObject("Serializer");
obj.SetActive(false);
obj.AddComponent<JsonAdapter>();
var serializer = obj.AddComponent<ObjectSerializer>();
serializer.fileName = "state";
serializer.backups = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
serializer.obfuscate = args[2] == "scrambled";
var state = new RoundState();
serializer.targetObject = state;
obj.SetActive(true);
bool step = args.Length > 3 && args[3] == "step";

for (long round = 1; ; round++)
{
    if (step && Console.In.ReadLine() is null) return 0;
    state.Fill(round);
    var save = serializer.SaveDataAsync();
    while (!save.IsCompleted) host.RunFrame();
    if (save.IsFaulted)
    {
        Console.Error.WriteLine(save.Exception);
        return 1;
    }
    Console.Out.WriteLine("saved " + round);
    Console.Out.Flush();
}
