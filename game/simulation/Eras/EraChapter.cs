using System.Globalization;
using Kestrune.Analytics;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// One chapter of an era, filled by milestone claims: its counter is -1 until the chapter is activated, then counts
/// claims up to the target, where the free chest unlocks. Both chests' states are saved with the counter; nothing
/// in the game unlocks the premium chest, so it keeps the state it was saved in.
/// </summary>
public class EraChapter : ConfigBase, IPersistable<EraChapterState>, IAnalyticsLoggable
{
    /// <summary>The chapter's short name; older saves key its record by it.</summary>
    [Serialized] string _symbol = "";

    [Serialized] LocalizableString _title = default;

    /// <summary>Milestone quests needed to pass the chapter.</summary>
    [Serialized] int _target = 1;

    /// <summary>The pool of the chest the chapter unlocks when it is passed.</summary>
    [Serialized] RewardPool? _freeReward = null;

    [Serialized] RewardPool? _premiumReward = null;

    /// <summary>Counts the unlocked chests not yet collected.</summary>
    [Serialized] BadgeEvent? _badgeEvent = null;

    int _counter;
    ChestReward? _freeRewardChest;
    ChestReward? _premiumRewardChest;

    // A chest whose pool is missing has no chest object; its saved state is kept here so saving does not lose it.
    ChestReward.State _freeState;
    ChestReward.State _premiumState;

    public event IPersistable<EraChapterState>.OnChangedCallback? onStateChanged;

    /// <summary>The free chest; none when the chapter has no free pool.</summary>
    public ChestReward? reward => _freeRewardChest;

    public ChestReward? premiumReward => _premiumRewardChest;

    public bool isRewardUnlocked => freeState == ChestReward.State.Unlocked || premiumState == ChestReward.State.Unlocked;

    /// <summary>Activated and not yet complete.</summary>
    public bool active => _counter != -1 && _counter != _target;

    public bool isComplete => _counter == _target;

    public string symbol => _symbol ?? "";

    public string title => _title.localizedString;

    public string progressDisplay => string.Format(CultureInfo.CurrentCulture, "{0}/{1}", _counter, _target);

    public int target => _target;

    /// <summary>-1 before the chapter is activated, then 0..<see cref="target"/>.</summary>
    public int counter => _counter;

    ChestReward.State freeState => _freeRewardChest?.state ?? _freeState;

    ChestReward.State premiumState => _premiumRewardChest?.state ?? _premiumState;

    /// <summary>The chapter begins: the counter starts at 0.</summary>
    public void ActivateChapter()
    {
        _counter = 0;
        RaiseStateChanged();
    }

    /// <summary>
    /// Counts one claim; reaching the target unlocks the free chest and counts it on the badge. A complete chapter
    /// refuses with a warning.
    /// </summary>
    public bool Increment()
    {
        if (_counter >= _target)
        {
            Log.Warning("Trying to increment the completed chapter: " + title, this);
            return false;
        }
        _counter++;
        if (_counter == _target)
        {
            if (_freeRewardChest is { isClosed: true } chest) chest.Unlock();
            else if (_freeRewardChest is null && _freeState == ChestReward.State.Closed) _freeState = ChestReward.State.Unlocked;
            if (_badgeEvent.IsAlive()) _badgeEvent.Add(1);
        }
        RaiseStateChanged();
        return true;
    }

    /// <summary>Opens the unlocked free chest and returns its draw for the screen to pay; none while it is not unlocked.</summary>
    public IRewardable? CollectReward()
    {
        if (_freeRewardChest is not { isUnlocked: true } chest) return null;
        var drawn = chest.Open();
        RaiseStateChanged();
        if (_badgeEvent.IsAlive()) _badgeEvent.Decrement(1);
        return drawn;
    }

    public void Persist(EraChapterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Counter = _counter;
        state.FreeRewardState = freeState;
        state.PremiumRewardState = premiumState;
    }

    /// <summary>
    /// Takes the saved counter, held within -1..target (a counter above a target lowered by content could never
    /// complete), and both chests in their saved states; every unlocked chest counts on the badge. Raises nothing.
    /// </summary>
    public void Restore(EraChapterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _counter = SavedLevel.Clamp(state.Counter, -1, Math.Max(_target, 0), $"Era chapter {name}", this, "counter");
        _freeState = state.FreeRewardState;
        _premiumState = state.PremiumRewardState;
        _freeRewardChest = MakeChest(_freeReward, _freeState);
        _premiumRewardChest = MakeChest(_premiumReward, _premiumState);
        int unlocked = (freeState == ChestReward.State.Unlocked ? 1 : 0) + (premiumState == ChestReward.State.Unlocked ? 1 : 0);
        if (unlocked > 0 && _badgeEvent.IsAlive()) _badgeEvent.Add(unlocked);
    }

    public string GetEventName() => "eraChapterCompleted";

    public string GetEventValue() => _title.@default ?? "";

    protected override void OnReset()
    {
        base.OnReset();
        _counter = -1;
        _freeState = ChestReward.State.Closed;
        _premiumState = ChestReward.State.Closed;
        _freeRewardChest = MakeChest(_freeReward, _freeState);
        _premiumRewardChest = MakeChest(_premiumReward, _premiumState);
    }

    static ChestReward? MakeChest(RewardPool? pool, ChestReward.State state) => pool.IsAlive() ? new ChestReward(pool, state) : null;

    void RaiseStateChanged() => onStateChanged?.Invoke(this);
}
