/*
 * Drives CostText.Format twice on one label and checks when the second call may hand back the
 * string object from the first. Each row of Changes edits an Ask between the two calls, and the
 * theory compares the second result by value with a fresh Extensions.FormatCost and by reference
 * with the first text. The remaining tests cover how often the predicate is asked and that a kept
 * text costs no allocation.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Events;
using Kestrune.Framework.Tests.Localization;
using Kestrune.UI;
using CultureScope = Kestrune.Framework.Tests.Currency.CultureScope;

namespace Kestrune.Framework.Tests.Text;

/// <summary>
/// A price label's kept cost text: asked again with all it was made from unchanged, it hands back the same text;
/// any change to what the text shows makes it the text the formatter gives now.
/// </summary>
public sealed class CostTextTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static readonly IconCurrency s_coin = new("Coin"), s_wood = new("Wood"), s_stone = new("Stone");

    public sealed class Ask
    {
        /// <summary>
        /// Built anew for each Ask, because some rows write into the array and must not affect
        /// other rows.
        /// </summary>
        public currency[] cost = [new(1500, s_coin), new(3, s_wood)];
        public Predicate<currency> canSpend = amount => amount.type == s_coin;
        /// <summary>
        /// Set only by a row that switches culture; the test disposes it once both texts are made.
        /// </summary>
        public IDisposable? culture;
    }

    public static TheoryData<string, Action<Ask>, bool> Changes => new()
    {
        // what changes between two asks, whether the first text comes back
        { "nothing", _ => { }, true },
        { "an equal cost in another array", a => a.cost = [new(1500, s_coin), new(3, s_wood)], true },
        { "an amount written in place", a => a.cost[1] = new(4, s_wood), false },
        { "an amount of another type", a => a.cost[1] = new(3, s_stone), false },
        { "one amount more", a => a.cost = [.. a.cost, new(1, s_stone)], false },
        { "which amounts can be spent", a => a.canSpend = _ => true, false },
        { "the styles loaded", _ => Build.Asset<TextStyle>("Styles"), false },
        { "the decimal separator", a => a.culture = CultureScope.Comma(), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnUnchangedAskGetsTheKeptTextAndAChangedOneTheNewText(string why, Action<Ask> change, bool kept)
    {
        // Starts from a known decimal separator. The 1500 coins are written with a fraction, as
        // 1.5 K, so another separator changes the text.
        using var invariant = CultureScope.Invariant();
        var ask = new Ask();
        var label = new CostText();
        var (first, _) = label.Format(ask.cost, ask.canSpend);

        change(ask);
        var (text, canSpend) = label.Format(ask.cost, ask.canSpend);
        // Must run before the culture is disposed, or the expected text would be made under a
        // different separator from the label's.
        var expected = Kestrune.UI.Extensions.FormatCost(ask.cost, ask.canSpend);
        ask.culture?.Dispose();

        Assert.True(expected == (text, canSpend), $"{why}: {text} against {expected.text}");
        // Equal text is not enough here: a kept row needs the same string object, and a changed
        // row needs a different one.
        Assert.True(kept == ReferenceEquals(first, text), why);
    }

    [Fact]
    public void EveryAskAsksThePredicateOncePerAmountInOrder()
    {
        var asked = new List<string>();
        var label = new CostText();
        currency[] cost = [new(1, s_coin), new(2, s_wood)];

        label.Format(cost, amount => { asked.Add(amount.type!.currencyName); return true; });
        // The cost and the answers are the same as before, yet the predicate is asked again, since
        // its answers are part of what the text shows.
        label.Format(cost, amount => { asked.Add(amount.type!.currencyName); return true; });

        Assert.Equal(["Coin", "Wood", "Coin", "Wood"], asked);
        Assert.Equal(("", true), label.Format([], _ => false));
    }

    [Fact]
    public void AKeptAskAllocatesNothing()
    {
        var label = new CostText();
        currency[] cost = [new(1500, s_coin), new(3, s_wood)];
        Predicate<currency> canSpend = amount => amount.type == s_coin;
        // Builds the text before counting starts, so the loop measures only asks that can reuse
        // it.
        label.Format(cost, canSpend);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) label.Format(cost, canSpend);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
