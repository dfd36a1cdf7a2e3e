using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A quest factory with a points track: every dismissed quest adds its rewards paid in the points currency, and
/// the chests along the track (one per pool, in order) unlock as the total reaches their pools' unlock costs. The
/// player then opens an unlocked chest for a fresh draw of its pool.
/// </summary>
/// <remarks>
/// Points and chests live in the factory's store (an <see cref="ObjectiveQuestStateCollection"/>) and start again
/// with every reset: at enable and at each renewal. A restore sets chests as saved and unlocks none, even when the
/// restored total reaches their cost; they unlock at the next dismissal.
/// </remarks>
public class ObjectiveQuestFactory : QuestFactory
{
    /// <summary>The reward currency that counts as activity points.</summary>
    [Serialized] CurrencyType? _currencyType = null;

    /// <summary>The chests' pools in track order; each pool's unlock cost is the points it needs.</summary>
    [Serialized] List<RewardPool?> _rewards = [];

    /// <summary>Pays the draw of an opened chest.</summary>
    [Serialized] RewardEvent? _rewardEvent = null;

    /// <summary>Shows a chest just before it is opened; optional.</summary>
    [Serialized] ChestRewardEvent? _objectiveRewardEvent = null;

    /// <summary>Counts the unlocked chests; optional.</summary>
    [Serialized] BadgeEvent? _badgeEvent = null;

    readonly List<ObjectiveReward> _objectiveRewards = [];
    currency _collectedAmount;

    public CurrencyType? currencyType => _currencyType;

    public RewardEvent? rewardEvent => _rewardEvent;

    /// <summary>The chests' pools as listed, missing entries included (the content check names them).</summary>
    public IReadOnlyList<RewardPool?> rewardPools => _rewards ??= [];

    public int rewardCount => _objectiveRewards.Count;

    /// <summary>The points total.</summary>
    public int points => (int)(double)_collectedAmount;

    /// <summary>The chest at a track position.</summary>
    public ObjectiveReward GetReward(int index) => _objectiveRewards[index];

    protected override void OnReset()
    {
        base.OnReset();
        _collectedAmount = new currency(0, _currencyType);
        _objectiveRewards.Clear();
        foreach (var pool in _rewards ?? [])
            if (pool is not null) _objectiveRewards.Add(new ObjectiveReward(pool, ChestReward.State.Closed));
        UpdateBadge();
    }

    /// <summary>Adds the quest's points, unlocks every chest the new total reaches, then saves.</summary>
    protected override void OnQuestPostClaim(Quest quest)
    {
        foreach (var amount in quest.rewards)
            if (ReferenceEquals(amount.type, _collectedAmount.type)) _collectedAmount += amount;
        foreach (var chest in _objectiveRewards)
            if (chest.IsReached(_collectedAmount)) chest.Unlock();
        DispatchStateChanged();
        UpdateBadge();
    }

    /// <summary>Opens an unlocked chest and hands its draw to the reward channel; a chest in any other state is ignored.</summary>
    /// <exception cref="InvalidOperationException">The chest's pool cannot be drawn; the chest stays unlocked.</exception>
    public void ClaimReward(ObjectiveReward chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (!chest.isUnlocked) return;
        _objectiveRewardEvent?.Invoke(chest);
        var draw = chest.Open();
        _rewardEvent?.Invoke(draw);
        DispatchStateChanged();
        UpdateBadge();
    }

    /// <summary>Sets the badge, when there is one, to the number of unlocked chests.</summary>
    public void UpdateBadge()
    {
        if (_badgeEvent is null) return;
        int unlocked = 0;
        foreach (var chest in _objectiveRewards)
            if (chest.isUnlocked) unlocked++;
        _badgeEvent.Set(unlocked);
    }

    protected override void OnStatePersist(QuestStateCollection state)
    {
        var store = ObjectiveStore(state, "save");
        store.ActivityPoints = points;
        var saved = store.RewardsState is { } stored && stored.Length == rewardCount ? stored : new ChestReward.State[rewardCount];
        for (int i = 0; i < saved.Length; i++) saved[i] = _objectiveRewards[i].state;
        store.RewardsState = saved;
    }

    protected override void OnStateRestore(QuestStateCollection state)
    {
        var store = ObjectiveStore(state, "restore");
        _collectedAmount = new currency(store.ActivityPoints, _currencyType);
        // Chests past the stored entries keep their reset state; no array restores none.
        if (store.RewardsState is { } stored)
        {
            int count = Math.Min(stored.Length, rewardCount);
            for (int i = 0; i < count; i++) _objectiveRewards[i] = new ObjectiveReward(_objectiveRewards[i].pool, stored[i]);
        }
        UpdateBadge();
    }

    ObjectiveQuestStateCollection ObjectiveStore(QuestStateCollection state, string action) =>
        state as ObjectiveQuestStateCollection ?? throw new InvalidOperationException(
            $"Objective quest factory {name} can't {action} its points and chests in quest store {state.name} ({state.GetType().Name}): it needs an {nameof(ObjectiveQuestStateCollection)}.");
}
