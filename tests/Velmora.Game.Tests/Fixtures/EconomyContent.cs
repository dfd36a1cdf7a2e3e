using Kestrune.IncrementalEngine;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Game.Tests;

/// <summary>Pieces the economy's test fixtures share: asset files for resources and currency channels, and a fresh engine.</summary>
internal static class EconomyContent
{
    public static (string file, string json) Resource(string name, bool energy = false) => ($"{name}.json", $$"""
        { "$type": "Velmora.Core.ResourceConfig", "$name": "{{name}}", "isEnergyResource": {{(energy ? "true" : "false")}} }
        """);

    public static (string file, string json) CurrencyChannel(string name) =>
        ($"{name}.json", $$"""{ "$type": "Kestrune.Common.Economy.CurrencyEvent", "$name": "{{name}}" }""");

    /// <summary>
    /// A bank "Bank" holding 0 each of Wood, Coal, Plank and Coins (their assets are the caller's), with its channels:
    /// all four (added, spent, not spent, amount changed), or not spent alone.
    /// </summary>
    public static (string file, string json)[] BankOfWoodCoalPlankCoins(bool allChannels)
    {
        var channels = allChannels
            ? """
                "_onCurrencyAdded": { "$asset": "Added" }, "_onCurrencySpent": { "$asset": "Spent" },
                  "_onCurrencyNotSpent": { "$asset": "NotSpent" }, "_onCurrencyAmountChanged": { "$asset": "AmountChanged" },
              """
            : """ "_onCurrencyNotSpent": { "$asset": "NotSpent" }, """;
        (string, string)[] channelAssets = allChannels
            ? [CurrencyChannel("Added"), CurrencyChannel("Spent"), CurrencyChannel("NotSpent"), CurrencyChannel("AmountChanged")]
            : [CurrencyChannel("NotSpent")];
        return [.. channelAssets, ("Bank.json", $$"""
            { "$type": "Kestrune.Common.Economy.Bank", "$name": "Bank", {{channels}}
              "_initialDeposit": [ { "_value": 0, "_type": { "$asset": "Wood" } }, { "_value": 0, "_type": { "$asset": "Coal" } },
                                   { "_value": 0, "_type": { "$asset": "Plank" } }, { "_value": 0, "_type": { "$asset": "Coins" } } ] }
            """)];
    }

    /// <summary>
    /// Starts the economy's engine on a runner of this loop at time scale 1. Whatever an earlier test left in the
    /// engine goes with a discarded runner; the new runner dies with the loop.
    /// </summary>
    public static void StartFreshEngine()
    {
        var scratch = new SceneObject("Scratch");
        Engine.Start(scratch);
        PlatformObject.DestroyImmediate(scratch);
        Engine.Start(new SceneObject("Engine"));
        Engine.timeScale = 1f;
    }
}
