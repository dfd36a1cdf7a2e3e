/*
 * Checks the order of a config's lifecycle hooks by letting a Recipe log each one into its own
 * list. The tests load a recipe from JSON content, and a static handler on configEnabled adds
 * "remote" to the same list, so one sequence shows both the config's hooks and the hand-over. The
 * handler is attached in the constructor because loading content already runs the first enable.
 */
using Kestrune.Common;

namespace Kestrune.Framework.Tests.Config;

/// <summary>A config that writes its lifecycle into <see cref="calls"/>.</summary>
public sealed class Recipe : ConfigBase
{
    public readonly List<string> calls = [];

    protected override void OnReset() => calls.Add("reset");

    protected override void OnInitialize() => calls.Add("initialize");

    /// <summary>What the engine does when it enables the asset again.</summary>
    public void EnableAgain() => OnEnable();
}

public sealed class ConfigBaseTests : IDisposable
{
    readonly GameFixture _game = new();

    public ConfigBaseTests() => RemoteConfigController.configEnabled += HandOff;

    public void Dispose()
    {
        // The event is static, so a handler left attached would outlive this test.
        RemoteConfigController.configEnabled -= HandOff;
        _game.Dispose();
    }

    static void HandOff(ConfigBase config)
    {
        if (config is Recipe recipe) recipe.calls.Add("remote");
    }

    Recipe LoadBread()
    {
        _game.WriteContent("assets/Bread.json", """
            { "$type": "Kestrune.Framework.Tests.Config.Recipe", "$name": "Bread", "_identifier": "0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b" }
            """);
        _game.LoadContent();
        return _game.loop.assets.Get<Recipe>("Bread");
    }

    [Fact]
    public void EachEnableResetsInitializesThenHandsOverToRemoteConfiguration()
    {
        var bread = LoadBread();

        bread.EnableAgain();

        // The first three entries come from LoadContent, the last three from EnableAgain.
        Assert.Equal(["reset", "initialize", "remote", "reset", "initialize", "remote"], bread.calls);
        Assert.Equal("0f8e4c2a9b7d4e1f8a6c3b5d7e9f1a2b", bread.identifier);
    }

    [Fact]
    public void ResetRunsOnlyTheReset()
    {
        var bread = LoadBread();
        // Loading has already logged a full enable; clearing leaves only what Reset adds.
        bread.calls.Clear();

        bread.Reset();

        Assert.Equal(["reset"], bread.calls);
    }
}
