/*
 * Checks what RewardEvent hands to its listeners when it is invoked with raw currency amounts, and
 * how such a reward turns into sprite text. Listeners are registered before the invocations, and
 * each test creates its own channel so nothing heard carries over.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Events;
using Kestrune.Framework.Tests.Localization;

namespace Kestrune.Framework.Tests.Rewards;

public sealed class RewardEventTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void AmountsAreRaisedAsOneRewardAndNoAmountsRaiseNothing()
    {
        var channel = Build.Asset<RewardEvent>("Reward");
        var heard = new List<IRewardable>();
        channel.RegisterListener(heard.Add);
        var gold = new IconCurrency("Gold");
        currency[] amounts = [new(5, gold), new(2, gold)];

        // The empty and null calls come first, so a reward raised by either would make the
        // single-item check below fail.
        channel.Invoke([]);
        channel.Invoke((currency[]?)null);
        channel.Invoke(amounts);

        var reward = Assert.Single(heard);
        Assert.Same(amounts, reward.rewards);
    }

    [Fact]
    public void TheRewardTextIsEachAmountsSpriteTextSeparatedByOneEm()
    {
        var channel = Build.Asset<RewardEvent>("Reward");
        string? text = null;
        channel.RegisterListener(r => text = r.ToRewardString());

        channel.Invoke([new currency(5, new IconCurrency("Gold")), new currency(1234, new IconCurrency("Wood"))]);

        // The amount 1234 is shortened to 1.2 K, with the decimal point that the en-US culture
        // scope supplies. A reward with no amounts gives empty text, not a stray separator.
        Assert.Equal("<sprite name=Gold>5<space=1em><sprite name=Wood>1.2 K", text);
        Assert.Equal("", new RewardEvent.RewardWrapper([]).ToRewardString());
    }
}
