/*
 * Covers how a RewardPool draws and previews: one amount for each slot, chosen by drop rate and
 * counted after modifiers. The tests build pools through RewardFixtures and control chance through
 * Util, either with a seed or with a Random that returns one fixed number. That random source
 * outlives a test, so Dispose seeds it afresh.
 */
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Attributes;
using Kestrune.Framework.Tests.Events;
using static Kestrune.Framework.Tests.Rewards.RewardFixtures;

namespace Kestrune.Framework.Tests.Rewards;

public sealed class RewardPoolTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose()
    {
        // Without this, a later test would go on with the fixed number or the known seed set here.
        Util.SeedRandom(Environment.TickCount);
        _game.Dispose();
    }

    [Fact]
    public void EachSlotPaysItsModifiedCountInTheDrawnItemsCurrencyInSlotOrder()
    {
        var wood = Item("Wood", 1f);
        var stone = Item("Stone", 1f);
        var doubled = new TestModifier { name = "Doubled", amount = 2 };
        var plusOneHalf = new TestModifier { name = "Half", amount = 1.5, kind = Modifier.Type.Addition };
        var counted = new RewardPool.ItemPool { items = [wood] };
        // The modifiers give 3 * 2 = 6, then 6 + 1.5 = 7.5, and the draw pays 7 because the
        // fraction is dropped. Adding first would give 9.
        Build.Fill(counted.count, ("_baseValue", 3L), ("_modifiers", new Modifier[] { doubled, plusOneHalf }));
        // Only reward-pool items are candidates: the plain asset beside the stone is never drawn.
        var pool = Pool("Crate", counted, Slot(4, new IdentifiableObject { name = "Plain" }, stone));

        var rewards = pool.Draw().rewards;

        Assert.Equal([7.0, 4.0], rewards.Select(r => (double)r));
        Assert.Same(wood.currency, rewards[0].type);
        Assert.Same(stone.currency, rewards[1].type);
    }

    [Fact]
    public void TenThousandSeededDrawsFollowTheDropRatesAndNeverPickAZeroRate()
    {
        TestPoolItem[] items = [Item("Zero", 0f), Item("One", 1f), Item("Two", 2f), Item("Seven", 7f)];
        var pool = Pool("Bag", Slot(1, items));
        // A fixed seed makes the counts the same in each run, so the ranges below cannot fail by
        // chance.
        Util.SeedRandom(16);
        const int Draws = 10_000;

        var counts = items.ToDictionary(i => i.currency!, _ => 0);
        for (int i = 0; i < Draws; i++) counts[pool.Draw().rewards[0].type!]++;

        Assert.Equal(0, counts[items[0].currency!]);
        // The rates add up to 0 + 1 + 2 + 7 = 10, so the expected shares are 10, 20 and 70
        // percent, each with two points of leeway.
        Assert.InRange(counts[items[1].currency!] / (double)Draws, 0.08, 0.12);
        Assert.InRange(counts[items[2].currency!] / (double)Draws, 0.18, 0.22);
        Assert.InRange(counts[items[3].currency!] / (double)Draws, 0.68, 0.72);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1d - 1e-12)] // as float the draw equals the total: no running sum exceeds it
    public void ASlotOfZeroRatesAroundOnePositiveAlwaysDrawsThePositiveOne(double uniform)
    {
        var only = Item("Only", 1f);
        // The zero rates stand on both sides to catch both edges. With a draw of 0.0, a comparison
        // that accepts equality would pick Before; with a draw equal to the total, falling back to
        // the last item would pick After.
        var pool = Pool("Bag", Slot(1, Item("Before", 0f), only, Item("After", 0f)));
        Util.UseRandom(new Fixed(uniform));

        Assert.Same(only, pool.DrawFrom(pool.pool[0]));
        Assert.Same(only.currency, pool.Draw().rewards[0].type);
    }

    [Fact]
    public void ASlotWithoutAPositiveRewardableCandidateCannotBeDrawn()
    {
        // The first slot can be drawn, so the failure must come from the second, which the message
        // calls slot 1 because slots are counted from 0.
        var pool = Pool("Empty chest", Slot(1, Item("Gold", 1f)), Slot(1, Item("Zero", 0f), new IdentifiableObject { name = "Plain" }));

        var error = Assert.Throws<InvalidOperationException>(() => pool.Draw());

        Assert.Contains("Empty chest", error.Message);
        Assert.Contains("slot 1", error.Message);
    }

    [Fact]
    public void APreviewListsEachSlotsModifiedCountAndItsRewardableCandidates()
    {
        var wood = Item("Wood", 1f);
        var stone = Item("Stone", 0f);
        // A preview differs from a draw in its candidates: stone has a zero rate and is still
        // listed, while the plain object is left out. The count is 2 * 3 = 6.
        var tripled = new RewardPool.ItemPool { items = [new IdentifiableObject { name = "Plain" }, wood, stone] };
        Build.Fill(tripled.count, ("_baseValue", 2L), ("_modifiers", new Modifier[] { new TestModifier { name = "Triple", amount = 3 } }));
        var pool = Pool("Crate", tripled, Slot(5, stone));

        var preview = pool.Preview();

        Assert.Equal([6, 5], preview.Select(p => p.count));
        Assert.Equal(new IRewardPoolItem[] { wood, stone }, preview[0].pool);
        Assert.Equal(new IRewardPoolItem[] { stone }, preview[1].pool);
    }

    [Fact]
    public void ABoosterWeighsOneShowsItsIconAndDrawsAnAmountWithoutCurrency()
    {
        var icon = new Platform.Rendering.Sprite { name = "HasteIcon" };
        var haste = Build.Asset<PlainBooster>("Haste", ("_boosterIcon", icon));
        var pool = Pool("Booster pack", Slot(1, haste));

        // The slot still pays its count of 1, but the amount has a null type because a booster
        // belongs to no currency.
        var amount = Assert.Single(pool.Draw().rewards);

        Assert.Equal((1f, (CurrencyType?)null, icon), (haste.dropRate, haste.currencyType, haste.image));
        Assert.Equal((1.0, (CurrencyType?)null), ((double)amount, amount.type));
    }

    /// <summary>
    /// Returns the given number for each NextDouble call, so DrawFrom and Draw see the same chance.
    /// </summary>
    sealed class Fixed(double value) : Random
    {
        public override double NextDouble() => value;
    }
}
