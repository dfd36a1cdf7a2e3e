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
        Build.Asset<TextStyle>("Styles");
        currency[] cost = [new(1500, s_coin), new(3, s_wood)];

        var (text, all) = cost.FormatCost(amount => amount.type == s_coin);

        Assert.Equal("<style=Normal><sprite name=Coin>1.5 K</style><space=1em><style=Critical><sprite name=Wood>3</style>", text);
        Assert.False(all);
        Assert.True(cost.FormatCost(_ => true).allAffordable);
    }

    [Fact]
    public void WithoutStylesTheAmountsStayPlainAndAnEmptyCostIsAffordable()
    {
        Assert.Equal(("<sprite name=Wood>3", true), new currency[] { new(3, s_wood) }.FormatCost(_ => true));
        Assert.Equal(("", true), Array.Empty<currency>().FormatCost(_ => false));
    }
}
