/*
 * Pins the exact markup and the affordable flag that Extensions.FormatCost returns, with a
 * TextStyle asset loaded and without one.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Events;
using Kestrune.Framework.Tests.Localization;
using Kestrune.UI;

namespace Kestrune.Framework.Tests.Text;

public sealed class FormatCostTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static readonly IconCurrency s_coin = new("Coin"), s_wood = new("Wood");

    [Fact]
    public void EachAmountIsItsIconAndShortTextStyledByWhetherItCanBeSpent()
    {
        // Loading the asset gives the roles their names; without it no style tags are written.
        Build.Asset<TextStyle>("Styles");
        currency[] cost = [new(1500, s_coin), new(3, s_wood)];

        var (text, all) = Kestrune.UI.Extensions.FormatCost(cost, amount => amount.type == s_coin);

        Assert.Equal("<style=Normal><sprite name=Coin>1.5 K</style><space=1em><style=Critical><sprite name=Wood>3</style>", text);
        Assert.False(all);
        // The flag is true only when the predicate accepts the whole cost; above, the refused wood
        // made it false.
        Assert.True(Kestrune.UI.Extensions.FormatCost(cost, _ => true).canSpend);
    }

    [Fact]
    public void WithoutStylesTheAmountsStayPlainAndAnEmptyCostIsAffordable()
    {
        Assert.Equal(("<sprite name=Wood>3", true), Kestrune.UI.Extensions.FormatCost([new(3, s_wood)], _ => true));
        // With no amounts nothing can be refused, so even a predicate that rejects everything
        // gives true.
        Assert.Equal(("", true), Kestrune.UI.Extensions.FormatCost([], _ => false));
    }
}
