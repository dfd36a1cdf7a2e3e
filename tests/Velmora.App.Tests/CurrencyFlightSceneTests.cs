/*
 * Plays the shipped scenes headlessly and checks that collected currency reaches the bank, the
 * counters and the save file. Each test starts its own game, steps frames until a condition holds
 * or a frame limit runs out, then compares the bank with what the scene shows. The helpers look
 * objects and assets up in the game running at that moment, so they work only while one is alive.
 * The quit test runs two games in turn and carries the first one's save files over to the second.
 */
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.UI;

namespace Velmora.App.Tests;

/// <summary>
/// Collected currency in the shipped scenes: the gallery's price buttons and quick reward, the game's HUD counter,
/// and the pieces still on their way when the game quits.
/// </summary>
public sealed class CurrencyFlightSceneTests
{
    /// <summary>
    /// Inactive objects are searched too. Single throws when no object or more than one has the
    /// name, so a renamed or duplicated scene object fails the test here.
    /// </summary>
    static T Find<T>(string objectName) where T : class =>
        SceneManager.FindObjectsOfType<T>(includeInactive: true).Single(c => c is Component { name: var n } && n == objectName);

    /// <summary>
    /// Read from the current loop on each use and not cached, because the quit test starts a second
    /// game with its own assets.
    /// </summary>
    static Bank bank => GameLoop.current!.assets.Get<Bank>("Bank");

    static CurrencyType coins => GameLoop.current!.assets.Get<CurrencyType>("Coins");

    static double Coins() => (double)bank.Get(coins);

    [Fact]
    public void TheGalleryPricesGateAndItsQuickRewardFliesSixPiecesToTheCounter()
    {
        using var game = new ShippedGame("UiGallery");
        game.host.RunFrame();
        Assert.Equal((true, true, false), (Find<CurrencyButton>("Free").canSpend, Find<CurrencyButton>("Affordable").canSpend, Find<CurrencyButton>("TooDear").canSpend));
        Assert.Equal("<sprite name=\"CoinsIcon\"> Free", Find<CurrencyButton>("Free").sceneObject.Find("Price")!.GetComponent<TextLabel>()!.text);
        var counter = Find<CurrencyIndicator>("CoinCounter");
        var label = counter.sceneObject.Find("Amount")!.GetComponent<TextLabel>()!;
        // The expectations below are relative to this balance, so the test does not depend on how
        // many coins the scene starts with.
        double before = Coins();
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        int arrivals = 0, mostFlying = 0;
        counter.onTargetReached.AddListener(() => arrivals++);
        var pieces = counter.sceneObject.parent!.Find("Pieces")!;

        Find<Button>("QuickReward").Click();
        // The condition runs repeatedly while the game plays, so it also samples the largest
        // number of pieces in the air. Waiting for the sixth arrival alone would be too early: the
        // label is compared below and must have finished counting and bouncing.
        Assert.True(game.host.RunUntil(() =>
        {
            mostFlying = Math.Max(mostFlying, pieces.GetComponentsInChildren<CurrencyCollectAnimation>().Length);
            return arrivals == 6 && !counter.animatingIndicator && !counter.isBouncing;
        }, 600));

        Assert.Equal(6, mostFlying);
        Assert.Equal(before + 20, Coins());
        Assert.Equal((before + 20).ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        Assert.Empty(game.problems);
    }

    [Fact]
    public void TheHudCoinCounterFollowsTheBank()
    {
        using var game = new ShippedGame("Game");
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectOfType<CurrencyIndicator>() is { } c && c.isActiveAndEnabled, 2000));
        var counter = SceneManager.FindObjectOfType<CurrencyIndicator>()!;
        var label = counter.sceneObject.Find("Amount")!.GetComponent<TextLabel>()!;

        bank.Add(new currency(25, coins));
        // The label is only compared once its count-up animation has ended; before that it may
        // show a number between the old and new balance.
        Assert.True(game.host.RunUntil(() => !counter.animatingIndicator, 200));

        Assert.Equal(bank.Get(coins).ToString(), label.text);
    }

    [Fact]
    public void PiecesStillOnTheirWayAtQuitArePaidIntoTheFinalSave()
    {
        double atQuit;
        string saved;
        var paid = new List<double>();
        using (var first = new ShippedGame("LoadingScene"))
        {
            Assert.True(first.host.RunUntil(() => SceneManager.FindObjectOfType<SerializerController>() is { isSaveEnabled: true } && SceneManager.FindObjectOfType<CurrencyAnimationController>() is not null, 5000), string.Join("\n", first.problems));
            var controller = SceneManager.FindObjectOfType<CurrencyAnimationController>()!;
            // Collects each amount paid to the target, so the sum can be checked against the 20
            // coins sent, however they are split into pieces.
            controller.onAddToTarget.AddListener(a => paid.Add((double)a));
            GameLoop.current!.assets.Get<CurrencyCollectEvent>("CurrencyCollect").Invoke(new currency(20, coins), new(300f, 600f, 0f));
            // Thirty frames is a point midway: the next assertion requires both queued and flying
            // pieces, otherwise the quit would have only one kind to settle.
            first.host.RunFrames(30);
            Assert.True(controller.queueCount > 0 && controller.flyingCount > 0, "some pieces wait and some fly when the game quits");

            // The frame count passed is the one already reached, so the pieces get no further play
            // time to land; the full 20 must still have been paid when this returns.
            first.host.Run(first.host.framesRun);

            Assert.Equal(20, paid.Sum());
            atQuit = Coins();
            saved = first.dataFolder;
            // The save is copied before the first game is disposed, so the second launch does not
            // rely on that game's folder outliving it.
            var copy = Path.Combine(Path.GetTempPath(), "velmora-quit-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            foreach (var file in Directory.GetFiles(saved)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            saved = copy;
        }
        try
        {
            using var second = new ShippedGame("LoadingScene", folder =>
            {
                foreach (var file in Directory.GetFiles(saved)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
            });
            Assert.True(second.host.RunUntil(() => SceneManager.FindObjectOfType<SerializerController>() is { isStateLoaded: true }, 5000));
            // Compares the saved state loaded from the file with the balance at quit, which
            // already includes the pieces that were still on their way.
            Assert.True(GameLoop.current!.assets.Get<BankState>("BankState").TryGetState("Coins", out var stored));
            Assert.Equal(atQuit, stored);
        }
        finally
        {
            Directory.Delete(saved, recursive: true);
        }
    }
}
