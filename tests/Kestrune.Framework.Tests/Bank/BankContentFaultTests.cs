/*
 * Follows a saved balance through three runs: saved, carried past a run in which its currency
 * can't load, and restored. Each run builds a new world, and the only thing handed on is the text
 * of the save file that Run returns.
 */
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Banking;

/// <summary>Runs of one game over one save file, where a currency asset breaks in between and is mended.</summary>
public sealed class BankContentFaultTests
{
    [Fact]
    public void ABalanceWhoseCurrencyFailedToLoadOutlivesThatRunAndIsBackOnceTheContentIsMended()
    {
        var file = Run(coinsLoad: true, file: null, world => world.bank.Add(world.Coins(9_900)));
        Assert.Contains("\"Coins\"", file);

        file = Run(coinsLoad: false, file, world =>
        {
            Assert.Contains(world.game.Logged(LogLevel.Error), e => e.message.Contains("no currency type", StringComparison.Ordinal));
            // Wood goes from 5 to 6 here, so this run really changes and rewrites the save while
            // Coins is missing.
            world.bank.Add(world.Wood(1));
        });

        Run(coinsLoad: true, file, world =>
        {
            // The new-game 100 plus the 9,900 added in the first run.
            Assert.Equal(10_000, (double)world.bank.Get(world.coins));
            Assert.Equal(6, (double)world.bank.Get(world.wood));
        });
    }

    /// <summary>One run: the content (Coins broken unless it loads), the save file read, the persister started, play, a save.</summary>
    static string Run(bool coinsLoad, string? file, Action<BankWorld> play)
    {
        using var world = new BankWorld();
        world.Write();
        // Overwrites the sound asset with JSON that is cut off, so it can't be parsed.
        if (!coinsLoad) world.game.WriteContent("assets/types/Coins.json", """{ "$type": """);
        world.Load(faulty: !coinsLoad);
        var serializer = Serializer(world);
        if (file is not null)
        {
            File.WriteAllText(serializer.filePath, file);
            // The saved state has to be in memory before the persister starts, because that is
            // when it restores the bank from it.
            world.game.Await(serializer.LoadDataAsync());
        }
        world.LoadPersisterScene(persistOnStart: true);
        world.game.RunFrame();
        play(world);
        world.game.Await(serializer.SaveDataAsync());
        return File.ReadAllText(serializer.filePath);
    }

    static ObjectSerializer Serializer(BankWorld world)
    {
        var obj = new SceneObject("Serializer");
        obj.SetActive(false);
        obj.AddComponent<JsonAdapter>();
        var serializer = obj.AddComponent<ObjectSerializer>();
        serializer.fileName = "state.json";
        serializer.targetObject = world.balances;
        obj.SetActive(true);
        // Loading the persister scene would otherwise destroy the serializer, which is still
        // needed for the save at the end.
        SceneManager.DontDestroyOnLoad(obj);
        return serializer;
    }
}
