/*
 * Saves a small game state, damages one or more copies on disk, and checks what a second
 * serializer loads, logs and preserves. Saver builds a serializer over the shared _state, so
 * writer and loader act on the same object and a Reset between them shows what the load really
 * brought back. Log entries are gathered through the static log event, since the chosen copy and
 * the reason for a rejection are visible just there.
 */
using System.Text;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.Game.Tests.State;

/// <summary>The game state through the save file as the game writes it: state.json, scrambled, three backups.</summary>
public sealed class GameStateSaveFileTests : IDisposable
{
    /// <summary>
    /// It has a balance but a timestamp of 0, and a state with that timestamp reads as empty, so
    /// the copy counts as no saved game.
    /// </summary>
    const string BankWithoutSaveTime = """{ "bankState": { "elements": [ { "k": "Coins", "v": 5.0 } ] }, "timestamp": 0 }""";

    readonly GameWorld _world = new();
    readonly List<LogEntry> _log = [];
    readonly GameState _state;

    public GameStateSaveFileTests()
    {
        Log.messageLogged += Record;
        _state = _world.Create<GameState>("GameState");
        _state.bankState = _world.Create<BankState>("bankState");
    }

    public void Dispose()
    {
        Log.messageLogged -= Record;
        _world.Dispose();
    }

    void Record(LogEntry entry)
    {
        // Saving and loading are asynchronous and may log from another thread, so the list is
        // locked here and while it is read.
        lock (_log) _log.Add(entry);
    }

    List<string> Messages(LogLevel level)
    {
        lock (_log) return [.. _log.Where(e => e.level == level).Select(e => e.message)];
    }

    ObjectSerializer Saver()
    {
        var obj = new SceneObject("Saver");
        // Kept inactive while it is set up, so the components start with the file name, backups
        // and target already in place.
        obj.SetActive(false);
        obj.AddComponent<JsonAdapter>();
        var serializer = obj.AddComponent<ObjectSerializer>();
        serializer.fileName = "state.json";
        serializer.obfuscate = true;
        serializer.backups = 3;
        serializer.targetObject = _state;
        obj.SetActive(true);
        return serializer;
    }

    /// <summary>
    /// Copy 0 is the main file and 1 to 3 are its backups.
    /// </summary>
    static string Copy(ObjectSerializer serializer, int n) => n == 0 ? serializer.filePath : serializer.BackupPath(n);

    List<(string, double)> Bank() =>
        [.. Enumerable.Range(0, _state.bankState!.Count).Select(i => (_state.bankState.GetKeyAt(i), _state.bankState.GetStateAt(i)))];

    // Texts that hold no game: nothing (too short for a plain file), nothing the root knows, stores without a save time.
    const string NoMembers = "it holds none of the saved members of GameState";
    const string NoGame = "it holds no saved game (GameState reads as empty)";

    /// <summary>
    /// The expected reason depends on how far the copy gets: two plain bytes fail on length, the
    /// same text scrambled is decoded and fails for lack of known members, and a bank without a
    /// save time is read but holds no game.
    /// </summary>
    [Theory]
    [InlineData("{}", false, false, "only 2 bytes")]
    [InlineData("{}", true, true, NoMembers)]
    [InlineData("""{ "unexpected": [1] }""", true, false, NoMembers)]
    [InlineData("""{ "unexpected": [1] }""", false, true, NoMembers)]
    [InlineData(BankWithoutSaveTime, true, false, NoGame)]
    [InlineData(BankWithoutSaveTime, true, true, NoGame)]
    public void ACopyHoldingNoGameIsRejectedAndSetAsideNeverOverwritten(string json, bool scrambled, bool everyCopy, string reason)
    {
        _state.bankState!.SetState([new KeyValuePair<string, double>("Coins", 12)]);
        var writer = Saver();
        _world.Await(writer.SaveDataAsync());
        long saved = _state.timestamp;
        var bad = Encoding.UTF8.GetBytes(json);
        // Scrambled with the current save key, so decoding succeeds and the content itself is what
        // gets rejected.
        if (scrambled) bad = new Obfuscator(SaveKey.current).Obfuscate(bad, Obfuscator.ObfuscatorType.XOR);
        // Four is the main file plus three backups. With 1, backup 1 stays good, and the load has
        // to fall back to it.
        int badCopies = everyCopy ? 4 : 1;
        for (int n = 0; n < badCopies; n++) File.WriteAllBytes(Copy(writer, n), bad);
        // A new game as content starts one.
        _state.Reset();
        _state.bankState.SetState([new KeyValuePair<string, double>("Seed", 1)]);
        // Moves the clock off the first save's moment, so a timestamp equal to saved can come just
        // from the file.
        _world.clock.Advance(TimeSpan.FromMinutes(5));

        var loader = Saver();
        _world.Await(loader.LoadDataAsync());

        var loadedFrom = Messages(LogLevel.Info).Where(m => m.StartsWith("State loaded from file ")).ToList();
        if (everyCopy)
        {
            // With no usable copy the load leaves the state in memory alone: the new game's Seed
            // is still there.
            Assert.Equal(0, _state.timestamp);
            Assert.Equal([("Seed", 1.0)], Bank());
            Assert.Empty(loadedFrom);
        }
        else
        {
            Assert.Equal(saved, _state.timestamp);
            Assert.Equal([("Coins", 12.0)], Bank());
            Assert.Equal(["State loaded from file " + Copy(loader, 1)], loadedFrom);
        }
        Assert.Contains($"Could not load the state from {loader.filePath}: {reason}", Messages(LogLevel.Error));

        _world.Await(loader.SaveDataAsync());

        // After a further save, each bad copy must still exist byte for byte under its own name
        // plus a .corrupt- suffix.
        for (int n = 0; n < badCopies; n++)
        {
            var copy = Copy(loader, n);
            var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(copy)!, Path.GetFileName(copy) + ".corrupt-*"));
            Assert.Equal(bad, File.ReadAllBytes(aside));
        }
        Assert.True(File.Exists(loader.filePath));
    }

    // An edited balance no double can hold would read as infinity; the copy is malformed and the backup loads.
    [Theory]
    [InlineData("1e400")]
    [InlineData("-1e400")]
    public void ACopyWithANumberBeyondItsRangeIsRejectedAndTheBackupLoads(string balance)
    {
        _state.bankState!.SetState([new KeyValuePair<string, double>("Coins", 12)]);
        var writer = Saver();
        _world.Await(writer.SaveDataAsync());
        long saved = _state.timestamp;
        // The real timestamp is kept, so the balance is the one thing wrong with this copy. The
        // largest double is about 1.8e308, which 1e400 exceeds.
        var edited = Encoding.UTF8.GetBytes($$"""{ "bankState": { "elements": [ { "k": "Coins", "v": {{balance}} } ] }, "timestamp": {{saved}} }""");
        File.WriteAllBytes(writer.filePath, edited);
        _state.Reset();

        var loader = Saver();
        _world.Await(loader.LoadDataAsync());

        Assert.Equal(saved, _state.timestamp);
        Assert.Equal([("Coins", 12.0)], Bank());
        var error = Assert.Single(Messages(LogLevel.Error), m => m.StartsWith($"Could not load the state from {loader.filePath}", StringComparison.Ordinal));
        // The message has to lead to the exact value, giving its path within the file as well as
        // the cause.
        Assert.Contains("bankState.elements[0].v", error, StringComparison.Ordinal);
        Assert.Contains("out of the double range", error, StringComparison.Ordinal);
    }
}
