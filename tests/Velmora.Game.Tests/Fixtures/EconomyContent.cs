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
