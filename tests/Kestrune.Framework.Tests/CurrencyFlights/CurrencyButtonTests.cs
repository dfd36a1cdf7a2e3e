/*
 * Drives a price button from SetAmount to the bank: the bank and the predicate decide whether it
 * can spend, and the result shows in its canvas group and its shine. A click goes through the
 * platform Button to OnClick, which spends the price and raises the spent event. A bank change
 * that crosses the price must turn the button by itself, without another SetAmount.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Banking;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Framework.Tests.CurrencyFlights;

/// <summary>Price buttons over a bank holding 100 coins.</summary>
public sealed class CurrencyButtonTests : IDisposable
{
    readonly BankWorld _world = new BankWorld().Write().Load();
    readonly TextLabel _price = new SceneObject("Price").AddComponent<TextLabel>();
    CanvasGroup _group = null!;
    Button _press = null!;
    readonly ShineEffect _shine = new SceneObject("Shine").AddComponent<ShineEffect>();
    int _spent;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds the object inactive, so that the fields, the predicate and the listeners are in place
    /// before the components are first enabled by the SetActive at the end. Passing false for the
    /// bank leaves that field null.
    /// </summary>
    CurrencyButton Button(bool withBank = true, Func<bool>? predicate = null)
    {
        var obj = new SceneObject("Buy");
        obj.SetActive(false);
        _group = obj.AddComponent<CanvasGroup>();
        _press = obj.AddComponent<Button>();
        var button = obj.AddComponent<CurrencyButton>();
        _press.onClick.AddListener(button.OnClick);
        // Fields are matched by name, so a rename in CurrencyButton has to be repeated here.
        Build.Fill(button, ("_bank", withBank ? _world.bank : null), ("_canvasGroup", _group), ("_text", _price),
            ("_shineWhenCanSpend", true), ("_shine", _shine), ("_onCurrencySpent", new SceneEvent()));
        button.canInteract = predicate;
        button.onCurrencySpent.AddListener(() => _spent++);
        obj.SetActive(true);
        return button;
    }

    /// <summary>
    /// The price is not simply cut: 12.96 shows and costs 13, while 12.94 shows and costs 12.
    /// Without a bank a real price cannot be spent, but a free one can. The predicate can refuse
    /// both.
    /// </summary>
    [Theory]
    // price, bank, predicate: shown, can spend, coins after a click, spent raised
    [InlineData(12.96, true, true, "13", true, 87, 1)]
    [InlineData(12.94, true, true, "12", true, 88, 1)]
    [InlineData(0, true, true, "Free", true, 100, 1)]
    [InlineData(150, true, true, "150", false, 100, 0)]
    [InlineData(12, true, false, "12", false, 100, 0)]
    [InlineData(0, true, false, "Free", false, 100, 0)]
    [InlineData(12, false, true, "12", false, 100, 0)]
    [InlineData(0, false, true, "Free", true, 100, 1)]
    public void APriceShowsGatesAndSpends(double price, bool withBank, bool allowed, string number, bool canSpend, double coinsAfter, int spent)
    {
        var button = Button(withBank, () => allowed);

        button.SetAmount(price, _world.coins);

        Assert.Equal($"<sprite name=\"\"> {number}", _price.text);
        Assert.Equal((canSpend, canSpend, canSpend), (button.canSpend, _group.blocksRaycasts, _shine.isPlaying));
        // The click reaches the price only through the gated button.
        _press.Click();
        Assert.Equal(coinsAfter, (double)_world.bank.Get(_world.coins));
        Assert.Equal(spent, _spent);
        // Without a bank there is one warning in all, although the price is set and the button is
        // clicked.
        Assert.Equal(withBank ? 0 : 1, _world.game.Logged(LogLevel.Warning).Count(e => e.message == "No bank reference found in Buy."));
    }

    [Fact]
    public void ABankChangeCrossingThePriceTurnsTheButtonAndTheWatchFollowsTheAmount()
    {
        var button = Button();
        button.SetAmount(120, _world.coins);
        Assert.False(button.canSpend);

        // The balance moves from 100 to 130 and back to 110, crossing the price of 120 in both
        // directions.
        _world.bank.Add(_world.Coins(30));
        Assert.True(button.canSpend && _shine.isPlaying);
        _world.bank.Spend(_world.Coins(20));
        Assert.False(button.canSpend || _shine.isPlaying);

        // The old price's watch is gone with it: crossing 120 means nothing now, crossing 200 does.
        button.SetAmount(200, _world.coins);
        // 110 + 15 is 125, past the old price only. The next 75 bring exactly 200, and a balance
        // equal to the price is enough.
        _world.bank.Add(_world.Coins(15));
        Assert.False(button.canSpend);
        _world.bank.Add(_world.Coins(75));
        Assert.True(button.canSpend);

        // A disabled button no longer follows the bank: the balance drops to 100, below the price,
        // and canSpend keeps its last value.
        button.enabled = false;
        _world.bank.Spend(_world.Coins(100));
        Assert.True(button.canSpend);
    }

    [Fact]
    public void EverySetOfCanSpendDrivesTheShine()
    {
        var button = Button();
        button.SetAmount(10, _world.coins);
        Assert.True(_shine.isPlaying);

        // Stopping the shine by hand leaves canSpend true. Setting it to true again changes no
        // value, but it must still restart the shine.
        _shine.Stop();
        button.canSpend = true;
        Assert.True(_shine.isPlaying);
        button.canSpend = false;
        Assert.False(_shine.isPlaying);
    }
}
