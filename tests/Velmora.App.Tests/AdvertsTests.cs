using Kestrune.Ads;
using Platform.Core;
using Platform.Scenes;
using Platform.Services;
using Platform.UI;

namespace Velmora.App.Tests;

/// <summary>The shipped game's rewarded adverts over the local advert network, headless, on one data folder across restarts.</summary>
public sealed class AdvertsTests
{
    /// <summary>Boots the game and runs until its advert manager holds a loaded advert.</summary>
    static AdManager BootUntilAnAdvertIsReady(ShippedGame game)
    {
        var manager = game.host.loop.assets.Get<AdManager>("AdManager");
        Assert.True(game.host.RunUntil(() => manager.isRewardedAdReady, maxFrames: 3_000), "no advert was ever ready: " + string.Join("\n", game.problems));
        return manager;
    }

    // With no remote-config.json in a new data folder, the remote values' warning is expected; nothing else is.
    static IEnumerable<string> Unexpected(ShippedGame game) =>
        game.problems.Where(p => !p.Contains("Remote configuration unavailable", StringComparison.Ordinal));

    [Fact]
    public void TheGameAsksConsentOnceKeepsANonPersonalisedAdvertReadyAndPaysAfterTheCountdown()
    {
        using var folder = new TempFolder();
        using (var first = new ShippedGame("LoadingScene", dataFolder: folder.path, wallClock: new ManualWallClock()))
        {
            var manager = BootUntilAnAdvertIsReady(first);
            Assert.Equal(1, LocalAdvertNetwork.instance.consentQuestions);
            Assert.Equal(["1"], LocalAdvertNetwork.instance.requests.Select(r => r.extras["npa"]));

            int rewards = 0;
            manager.ShowRewardedAd(() => rewards++);
            Assert.True(first.host.RunUntil(() => manager.isRewardedAdShown, maxFrames: 10));
            Assert.NotNull(SceneManager.FindObjectOfType<SimulatedAdvertOverlay>());
            // A pause while the advert is up pays the absence but shows no report.
            var gameManager = SceneManager.FindObjectOfType<Velmora.Core.GameManager>()!;
            Application.Pause(true);
            Assert.True(gameManager.pausedForAd);
            Application.Pause(false);
            Assert.True(first.host.RunUntil(() => rewards > 0, maxFrames: 1_000));
            Assert.True(first.host.RunUntil(() => manager.isRewardedAdReady, maxFrames: 1_000));
            Assert.Equal(1, rewards);
            Assert.Empty(Unexpected(first));
        }

        using var second = new ShippedGame("LoadingScene", dataFolder: folder.path, wallClock: new ManualWallClock());
        BootUntilAnAdvertIsReady(second);
        Assert.Equal(0, LocalAdvertNetwork.instance.consentQuestions);
        Assert.Empty(Unexpected(second));
    }
}
