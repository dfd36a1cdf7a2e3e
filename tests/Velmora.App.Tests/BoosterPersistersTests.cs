/*
 * Boots the game scene and compares references, so a persister that filled a private copy of a
 * store, which the game state would not see, fails the test.
 */
using Kestrune.Common.Economy;
using Platform.Scenes;
using Velmora.Core;

namespace Velmora.App.Tests;

/// <summary>The game scene's booster persisters fill stores the save file writes.</summary>
public sealed class BoosterPersistersTests
{
    [Fact]
    public void EachBoosterPersisterFillsAStoreOfTheGameState()
    {
        using var game = new ShippedGame("Game");
        game.host.RunFrames(2);
        var state = game.host.loop.assets.Get<GameState>("GameState");

        // Single also demands exactly one persister of each kind; the plain and upgradeable ones
        // share one store.
        Assert.Same(state.boostersState, Assert.Single(SceneManager.FindObjectsOfType<PlainBoostersPersister>()).state);
        Assert.Same(state.boostersState, Assert.Single(SceneManager.FindObjectsOfType<UpgradeableBoostersPersister>()).state);
        Assert.Same(state.timedBoostersState, Assert.Single(SceneManager.FindObjectsOfType<TimedBoostersPersister>()).state);
        // Same would pass if both sides were null, so the stores are checked separately.
        Assert.NotNull(state.boostersState);
        Assert.NotNull(state.timedBoostersState);
        Assert.Empty(game.problems);
    }
}
