/*
 * Checks the badge number DiscoveryMonitor publishes for a given bank and set of open discoveries.
 * Starting the game or a research updates it at once, whereas a change in the bank shows only
 * after the next frame.
 */
namespace Velmora.Game.Tests.Discoveries;

public sealed class DiscoveryMonitorTests
{
    [Theory]
    [InlineData(1000, 2)]   // Fire and Wheel; Tools waits for Fire
    [InlineData(100, 2)]
    [InlineData(99, 0)]     // no funds
    public void TheBadgeCountsWhatCanBeResearchedWithTheBank(double coins, int badge)
    {
        using var world = new DiscoveryWorld(coins: coins);

        world.StartGameplay();

        Assert.Equal(badge, world.badge.value);
    }

    [Fact]
    public void TheBadgeIsZeroWhileAResearchRunsAndFollowsTheBankAfterwards()
    {
        using var world = new DiscoveryWorld(fireSeconds: 150, coins: 1000);
        world.StartGameplay();

        world.eras.Research(world.fire);
        Assert.Equal(0, world.badge.value);
        world.bank.Add(world.Coins(1));
        world.RunFrame();
        Assert.Equal(0, world.badge.value);

        world.clock.Advance(150);
        world.RunFrame();
        // Fire can rise further, Tools is open now, Wheel as before.
        Assert.Equal(3, world.badge.value);

        // At most 51 Coins remain (1000 + 1 − 950), under the 100 a level costs, yet the badge
        // keeps 3 until a frame runs.
        Assert.True(world.bank.Spend(world.Coins(950)));
        Assert.Equal(3, world.badge.value);
        world.RunFrame();
        Assert.Equal(0, world.badge.value);
    }
}
