using System.Globalization;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;
using Timer = Kestrune.Common.Timer;

namespace Velmora.Core;

/// <summary>
/// One node of an era's research tree: an upgradeable booster at level 0 until researched, one level up per
/// completed research. Research runs on the wall clock, so it goes on while the game is closed; level and deadline
/// are saved with the era.
/// </summary>
public class Discovery : WallClockBooster
{
    /// <summary>Seconds a research takes, read at the level being researched.</summary>
    [Serialized, NonNegative] ScalableInteger _researchTime = new();

    /// <summary>Round the research time to whole minutes.</summary>
    [Serialized] bool _roundToMinutes = false;

    /// <summary>Discoveries that must be active before this one can be researched.</summary>
    [Serialized] Discovery[] _parentDiscoveries = [];

    /// <summary>Raised with the discovery when a research starts.</summary>
    [Serialized] BoosterEvent? _onResearchStarted = null;

    /// <summary>The era the discovery belongs to.</summary>
    [Serialized] EraDefinition? _milestone = null;

    Action? _onResearchComplete;

    /// <summary>The first amount of the next level's price.</summary>
    /// <exception cref="InvalidOperationException">The discovery has no price for its next level.</exception>
    public currency upgradePrice => this.GetNextLevelCost() is { Length: > 0 } cost
        ? cost[0]
        : throw new InvalidOperationException($"Discovery {name} has no cost for level {level + 1}.");

    public IReadOnlyList<Discovery> parentDiscoveries => _parentDiscoveries ?? [];

    public bool hasParents => parentDiscoveries.Count > 0;

    public bool isMilestone => _milestone.IsAlive();

    public bool isUpgradeable => maxLevel > 1;

    public EraDefinition? era => _milestone;

    /// <summary>The title, with the level once past the first.</summary>
    public string titleNotification => level < 2 ? title : FormatLevel(level);

    /// <summary>The title, with the level being researched once past the first.</summary>
    public string titleInResearch => level < 2 ? title : FormatLevel(level + 1);

    /// <summary>While researching, until the deadline; otherwise the next level's full (unrounded) time.</summary>
    public TimeSpan researchTimeLeft => IsUnderResearch() ? timer.timeLeft : TimeSpan.FromSeconds(nextResearchSeconds);

    /// <summary>The share of the research done, within 0..1; 0 for a research that takes no time.</summary>
    public float researchProgress
    {
        get
        {
            long total = GetResearchTime();
            if (total <= 0) return 0f;
            // Idle with rounding on, the unrounded time left can exceed the rounded total.
            return Math.Clamp(1f - (float)(researchTimeLeft.TotalSeconds / total), 0f, 1f);
        }
    }

    /// <summary>Seconds the next research takes; rounded to whole minutes when so configured.</summary>
    public long GetResearchTime()
    {
        long seconds = nextResearchSeconds;
        return _roundToMinutes ? FormatUtils.RoundToMinutes(seconds) : seconds;
    }

    public bool IsUnderResearch() => timer.active;

    public bool IsActive() => level >= 1;

    /// <summary>Every parent is active and the level can still rise.</summary>
    public bool IsResearchAvailable()
    {
        foreach (var parent in parentDiscoveries)
            if (!parent.IsAlive() || !parent.IsActive()) return false;
        return this.CanIncreaseLevel();
    }

    /// <summary>
    /// Starts the research toward the next level; one that takes no time completes at once. The caller has paid
    /// and checked availability (the eras controller holds the one-at-a-time rule).
    /// </summary>
    public void Research()
    {
        long seconds = GetResearchTime();
        if (seconds <= 0)
        {
            OnResearchComplete();
            return;
        }
        timer.Start(seconds, onResearchComplete);
        RaiseTimedStateChanged();
        if (_onResearchStarted.IsAlive()) _onResearchStarted.Invoke(this);
        Log.Info("Started research of " + name, this);
    }

    /// <summary>Completes the running research now (the screens have charged the speed-up).</summary>
    public void FinishResearch() => OnResearchComplete();

    /// <summary>Raises the level as a completed research would, without waiting.</summary>
    public void Discover() => OnResearchComplete();

    /// <summary>Moves the deadline earlier; one that falls into the past completes at once.</summary>
    public void Shorten(double bySeconds)
    {
        timer.ShortenTimeout(bySeconds, onResearchComplete);
        // The new deadline must reach the save; a completion has saved the level already.
        if (IsUnderResearch()) RaiseTimedStateChanged();
    }

    void OnResearchComplete()
    {
        // The deadline goes first, so the save the level change triggers holds none.
        timer.Reset();
        if (!this.Upgrade()) Log.Warning($"Research of {name} completed at its maximum level {maxLevel}", this);
        Log.Info("Research of " + name + " is complete", this);
    }

    public override void Persist(TimedBoosterState state)
    {
        Persist((BoosterState)state);
        state.timeout = timer.timeout;
    }

    /// <summary>
    /// Takes the saved level, and resumes a saved research toward its deadline; one whose deadline passed while the
    /// game was closed completes on the next frame. Raises nothing itself.
    /// </summary>
    public override void Restore(TimedBoosterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Restore((BoosterState)state);
        if (state.timeout > DateTime.MinValue) timer.Restart(state.timeout, GetResearchTime(), onResearchComplete);
    }

    public override string ToString() => string.Format(CultureInfo.CurrentCulture, "{0}.{1} - {2}", title, level, description);

    long nextResearchSeconds => researchTime.GetValue(level + 1);

    Action onResearchComplete => _onResearchComplete ??= OnResearchComplete;

    ScalableInteger researchTime => _researchTime ?? throw new InvalidOperationException($"Discovery {name} has no research time.");

    string FormatLevel(int shownLevel) => string.Format(CultureInfo.CurrentCulture, "{0} level {1}", title, shownLevel);
}
