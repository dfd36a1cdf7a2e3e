/*
 * Checks the texts that the currency formatting helpers make for a balance, a balance next to its
 * value, a cost against what is held, and a list of costs. The bank world is written and loaded by
 * a field initializer, so it is in place before the constructor builds the text-style asset. The
 * amounts under test come from that world, which Dispose releases.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Banking;
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;

namespace Kestrune.Framework.Tests.CurrencyFlights;

/// <summary>Balance and cost texts, under a loaded text-style asset with the default role names.</summary>
public sealed class CurrencyFormatTests : IDisposable
{
    readonly BankWorld _world = new BankWorld().Write().Load();

    public CurrencyFormatTests() => Build.Asset<TextStyle>("Styles");

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The sign picks both the style and the trailing words: 12 takes Upgrade and "/min", -3 takes
    /// Downgrade and "lost". Zero gives an empty text without its suffix, and an empty suffix
    /// leaves no trailing space.
    /// </summary>
    [Theory]
    [InlineData(12, "/min", "lost", "<style=Upgrade>+12</style> /min")]
    [InlineData(-3, "/min", "lost", "<style=Downgrade>-3</style> lost")]
    [InlineData(7, "", "", "<style=Upgrade>+7</style>")]
    [InlineData(0, "/min", "lost", "")]
    public void ABalanceIsSignedAndStyledOrEmpty(double balance, string positive, string negative, string expected)
    {
        Assert.Equal(expected, Kestrune.UI.Extensions.FormatBalance(_world.Coins(balance), positive, negative));
    }

    /// <summary>
    /// The value is written first and unstyled, then the signed balance. A zero balance adds
    /// nothing, not even the separating space, so 120 stays "120".
    /// </summary>
    [Theory]
    [InlineData(5, "120 <style=Upgrade>+5</style> /min")]
    [InlineData(-5, "120 <style=Downgrade>-5</style> lost")]
    [InlineData(0, "120")]
    public void ABalanceFollowsItsValue(double balance, string expected)
    {
        Assert.Equal(expected, Kestrune.UI.Extensions.FormatBalance(_world.Coins(balance), _world.Coins(120), "/min", "lost"));
    }

    /// <summary>
    /// Holding exactly the cost counts as enough, so 100/100 is styled as Upgrade. The held amount
    /// is shortened in the text, 1500 becoming "1.5 K".
    /// </summary>
    [Theory]
    [InlineData(50, 100, "<style=Downgrade>50/100</style>")]
    [InlineData(100, 100, "<style=Upgrade>100/100</style>")]
    [InlineData(1500, 20, "<style=Upgrade>1.5 K/20</style>")]
    public void ACostAgainstWhatIsHeld(double possessed, double cost, string expected)
    {
        Assert.Equal(expected, Kestrune.UI.Extensions.FormatCost(_world.Coins(possessed), _world.Coins(cost)));
    }

    [Fact]
    public void ACostListMarksWhatCantBePaidAndSaysWhetherAllCan()
    {
        var coins = _world.coins;
        // The predicate accepts coins alone, so the wood entry turns Critical and the combined
        // flag false.
        var (text, all) = Kestrune.UI.Extensions.FormatCost([_world.Coins(5), _world.Wood(2)], c => c.type == coins);

        Assert.Equal("<style=Normal><sprite name=>5</style><space=1em><style=Critical><sprite name=>2</style>", text);
        Assert.False(all);
        // With no entries the predicate has nothing to refuse: the text is empty and the flag is
        // true, even though the predicate answers false.
        Assert.Equal(("", true), Kestrune.UI.Extensions.FormatCost([], _ => false));
    }
}
