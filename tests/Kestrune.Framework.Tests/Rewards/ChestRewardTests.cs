/*
 * Checks the state rules of ChestReward and the reach test of ObjectiveReward. A closed chest can
 * only be unlocked and an unlocked one only opened; other moves throw and leave the state alone.
 * Each test builds its chest directly in the state it needs, over a one-slot pool from
 * RewardFixtures. The game fixture and the en-US culture live for one test and are released in
 * reverse order of creation.
 */
using Kestrune.Common.Economy;
using Kestrune.Framework.Tests.Localization;
using static Kestrune.Framework.Tests.Rewards.RewardFixtures;
using State = Kestrune.Common.Economy.ChestReward.State;

namespace Kestrune.Framework.Tests.Rewards;

public sealed class ChestRewardTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        _game.Dispose();
    }

    public enum Step { Unlock, Open }

    [Theory]
    [InlineData(State.Closed, Step.Unlock, State.Unlocked, null)]
    [InlineData(State.Unlocked, Step.Open, State.Open, null)]
    [InlineData(State.Closed, Step.Open, State.Closed, "Reward Gold chest is in Closed state")]
    [InlineData(State.Unlocked, Step.Unlock, State.Unlocked, "Reward Gold chest is in Unlocked state")]
    [InlineData(State.Open, Step.Open, State.Open, "Reward Gold chest is in Open state")]
    [InlineData(State.Open, Step.Unlock, State.Open, "Reward Gold chest is in Open state")]
    public void AChestMovesOnlyAlongItsTransitions(State from, Step step, State expected, string? error)
    {
        var chest = new ChestReward(Pool("Gold chest", Slot(3, Item("Gold", 1f))), from);

        // Record.Exception gives null when nothing is thrown, so one body serves both allowed and
        // refused rows. An allowed Open must pay the slot's count, 3, as its single amount.
        var thrown = Record.Exception(() =>
        {
            if (step == Step.Unlock) chest.Unlock();
            else Assert.Equal([3.0], chest.Open().rewards.Select(r => (double)r));
        });

        Assert.Equal(error, (thrown as InvalidOperationException)?.Message);
        Assert.Equal(expected, chest.state);
    }

    [Fact]
    public void AnOpenWhoseDrawFailsLeavesTheChestUnlocked()
    {
        // The only candidate weighs 0, so the draw inside Open throws. The chest must still be
        // unlocked afterwards, or a failed draw would use it up without paying.
        var chest = new ChestReward(Pool("Broken chest", Slot(1, Item("Nothing", 0f))), State.Unlocked);

        Assert.Throws<InvalidOperationException>(() => chest.Open());

        Assert.True(chest.isUnlocked);
    }

    [Theory]
    [InlineData(State.Closed, 10, true)]    // exactly the cost
    [InlineData(State.Closed, 9, false)]
    [InlineData(State.Unlocked, 50, false)]
    [InlineData(State.Open, 50, false)]
    public void AnObjectiveIsReachedByPointsAtTheUnlockCostOnAClosedChest(State state, int points, bool expected)
    {
        // The Pool fixture sets the unlock cost to 10, so 10 points reach it and 9 do not. The
        // 50-point rows fail on the state alone.
        var chest = new ObjectiveReward(Pool("Points chest", Slot(1, Item("Gold", 1f))), state);

        // The cost is untyped; points count whatever type they carry.
        Assert.Equal(expected, chest.IsReached(new currency(points, Item("Points", 1f).currency)));
    }
}
