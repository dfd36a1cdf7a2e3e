using System.Numerics;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.UI;
using Platform.Input;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using static Velmora.Game.Tests.Economy.MonitorWorld;

namespace Velmora.Game.Tests.Economy;

/// <summary>
/// The pending reward: presented in the reward window, claimed as the window closes, flown out amount by amount
/// (the flights pay; the controller never touches a bank), saved by resource identifier and offered again after a
/// restart.
/// </summary>
public sealed class RewardsControllerTests
{
    static readonly (string, string)[] s_assets =
    [
        ("Present.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Present" }"""),
        ("Quick.json", """{ "$type": "Kestrune.Common.Economy.RewardEvent", "$name": "Quick" }"""),
        ("RewardWindow.json", """{ "$type": "Kestrune.UI.PanelOpener", "$name": "RewardWindow" }"""),
        ("Pending.json", """{ "$type": "Kestrune.Common.Economy.BankState", "$name": "Pending" }"""),
    ];

    /// <summary>
    /// Carries an amount and the position it flies from. World creates it in code, while the other
    /// events are loaded from s_assets.
    /// </summary>
    sealed class CollectChannel : Event<currency, Vector3>;

    /// <summary>
    /// The reward window's part, as the screen will do it: opened by the controller's opener, it lists the current
    /// reward's amounts; closing flies each out from its row (rows past the laid-out ones from the pointer), then
    /// claims the reward.
    /// </summary>
    sealed class TestRewardWindow
    {
        readonly RewardsController _controller;
        public int opened;

        public TestRewardWindow(PanelOpener opener, RewardsController controller)
        {
            _controller = controller;
            opener.RegisterListener(() => opened++);
        }

        /// <summary>
        /// Read from the controller on each call, so it follows a replaced reward and is empty once
        /// the reward is claimed.
        /// </summary>
        public string[] rows => _controller.currentReward is { } reward ? Describe(reward.rewards) : [];

        public void Close(params Vector3[] rowPositions)
        {
            // Held in a local so that the amounts flown out and the reward claimed are the same
            // one. With nothing pending no amount flies, and the claim is made with null.
            var reward = _controller.currentReward;
            var amounts = reward?.rewards ?? [];
            var pointer = Input.mousePosition;
            // Row positions pair with amounts by index; an amount without a row starts at the
            // pointer, with Z at 0.
            for (int i = 0; i < amounts.Length; i++)
                _controller.Collect(amounts[i], i < rowPositions.Length ? rowPositions[i] : new Vector3(pointer.X, pointer.Y, 0));
            _controller.OnRewardClaimed(reward);
        }
    }

    sealed class World : IDisposable
    {
        public readonly MonitorWorld economy = new(s_assets);
        public readonly List<string> flights = [];
        public readonly BankState pending;
        public RewardsController controller = null!;
        public TestRewardWindow window = null!;

        /// <summary>
        /// The saved callback fills the Pending state before the components become active, which is
        /// how a test plays a restart with a reward left over.
        /// </summary>
        public World(Action<BankState>? saved = null)
        {
            pending = economy.Get<BankState>("Pending");
            saved?.Invoke(pending);
            var collect = economy.game.Create<CollectChannel>("Collect");
            // Stands where the paying flight would be: it only notes the amount and its start,
            // such as "Wood 40 at 100,200".
            collect.RegisterListener((amount, at) => flights.Add($"{amount.type?.name} {(double)amount} at {at.X},{at.Y}"));
            var obj = new SceneObject("Rewards");
            obj.SetActive(false);
            controller = obj.AddComponent<RewardsController>();
            MapViewScene.Fill(controller,
                ("_registry", economy.Get<ResourceRegistry>("Registry")), ("_rewardWindowOpener", economy.Get<PanelOpener>("RewardWindow")),
                ("_presentRewardEvent", economy.Get<RewardEvent>("Present")), ("_quickRewardEvent", economy.Get<RewardEvent>("Quick")),
                ("_currencyCollectEvent", collect));
            var persister = obj.AddComponent<RewardPersister>();
            MapViewScene.Fill(persister, ("_state", pending));
            // Built before the object is activated, so that an opening caused by a restored reward
            // is counted too.
            window = new TestRewardWindow(economy.Get<PanelOpener>("RewardWindow"), controller);
            obj.SetActive(true);
            economy.RunFrames(1);
        }

        /// <summary>
        /// One "identifier amount" entry per saved resource, such as "c1 40" for wood: the save
        /// holds identifiers, not names.
        /// </summary>
        public string[] saved => [.. Enumerable.Range(0, pending.Count).Select(i => $"{pending.GetKeyAt(i)} {pending.GetStateAt(i)}")];

        public void Dispose() => economy.Dispose();
    }

    [Fact]
    public void APresentedRewardIsShownSavedThenFlownOutFromItsRowsAndClaimed()
    {
        using var world = new World();
        var economy = world.economy;
        InputSimulator.SetMousePosition(new Vector2(7, 9));
        // The frame lets the simulated pointer position reach Input before anything reads it.
        economy.RunFrames(1);

        economy.Get<RewardEvent>("Present").Invoke([Of(economy.wood, 40), Of(economy.planks, 12)]);

        Assert.Equal(1, world.window.opened);
        Assert.Equal(["Wood 40", "Planks 12"], world.window.rows);
        Assert.Equal(["c1 40", "c2 12"], world.saved);
        // Showing and saving a reward moves nothing; the amounts fly only when the window closes.
        Assert.Empty(world.flights);

        // One row position for two amounts, so wood flies from its row and planks from the pointer
        // at 7,9.
        world.window.Close(new Vector3(100, 200, 0));

        Assert.Equal(["Wood 40 at 100,200", "Planks 12 at 7,9"], world.flights);
        Assert.Null(world.controller.currentReward);
        Assert.Empty(world.saved);
    }

    [Fact]
    public void OnlyThePendingRewardIsClaimedAndANewOneReplacesIt()
    {
        using var world = new World();
        var economy = world.economy;
        var present = economy.Get<RewardEvent>("Present");
        present.Invoke([Of(economy.wood, 40)]);
        var first = world.controller.currentReward;
        present.Invoke([Of(economy.coins, 500)]);

        // The first reward is no longer the pending one, so claiming it must leave the 500 coins
        // current and saved. The first reward's wood is dropped, not merged.
        world.controller.OnRewardClaimed(first);

        Assert.Equal(["Coins 500"], world.window.rows);
        Assert.Equal(["c0 500"], world.saved);
        Assert.Equal(2, world.window.opened);
    }

    [Fact]
    public void AQuickRewardOfTwoAmountsFliesBothFromThePointerWithoutTheWindow()
    {
        using var world = new World();
        var economy = world.economy;
        InputSimulator.SetMousePosition(new Vector2(30, 40));
        economy.RunFrames(1);

        economy.Get<RewardEvent>("Quick").Invoke([Of(economy.wood, 5), Of(economy.coins, 20)]);

        Assert.Equal(["Wood 5 at 30,40", "Coins 20 at 30,40"], world.flights);
        Assert.Equal(0, world.window.opened);
        // A quick reward never becomes the pending one, so there is nothing to claim afterwards.
        Assert.Null(world.controller.currentReward);
    }

    [Fact]
    public void ADisabledControllerHearsNoRewards()
    {
        using var world = new World();
        // The controller has already been active for a frame, so this checks that disabling it
        // ends its listening to both events.
        world.controller.enabled = false;

        world.economy.Get<RewardEvent>("Present").Invoke([Of(world.economy.wood, 5)]);
        world.economy.Get<RewardEvent>("Quick").Invoke([Of(world.economy.wood, 5)]);

        Assert.Null(world.controller.currentReward);
        Assert.Empty(world.flights);
    }

    [Theory]
    // 50 stone pending at the last save: the window opens again with it.
    [InlineData(new[] { "c3" }, new[] { 50.0 }, new[] { "Stone 50" }, 0)]
    // An identifier the registry lacks is skipped with a warning; the rest stays pending.
    [InlineData(new[] { "gone", "c1" }, new[] { 7.0, 40.0 }, new[] { "Wood 40" }, 1)]
    // Nothing known is left: no pending reward and no window.
    [InlineData(new[] { "gone" }, new[] { 7.0 }, new string[0], 1)]
    // An amount that is no positive number is refused where it enters.
    [InlineData(new[] { "c1", "c2" }, new[] { double.NaN, 3.0 }, new[] { "Planks 3" }, 1)]
    public void ARestartOffersTheSavedRewardAgain(string[] keys, double[] amounts, string[] rows, int warnings)
    {
        // Keys and amounts pair by index, so both arrays need the same length. For "gone" 7 and
        // "c1" 40 the first entry is skipped with a warning and the window opens with Wood 40.
        using var world = new World(saved: state => state.SetState(keys.Select((k, i) => new KeyValuePair<string, double>(k, amounts[i]))));

        Assert.Equal(rows, world.window.rows);
        Assert.Equal(rows.Length > 0 ? 1 : 0, world.window.opened);
        // The world collects warnings from everything that logs, so only those about the pending
        // reward are counted.
        Assert.Equal(warnings, world.economy.warnings.Count(w => w.Contains("pending reward")));
    }
}
