using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A quest set that makes live quests, keeps one progress record per definition and saves them into its
/// controller's quest store; with a <see cref="DaysTimeout"/> it renews itself at local midnight every that many
/// days (all progress and levels start again).
/// </summary>
/// <remarks>
/// The renewal deadline runs on the wall clock and is saved as <see cref="QuestStateCollection.Timeout"/>, so it
/// passes while the game is closed: a restore restarts the timer toward it, and a deadline already past renews on
/// the first frame. Starting the timer announces a state change, so the deadline is saved before the first renewal.
/// Saving the collection state while the progress map is empty (after a renewal) drops this set's records from the
/// store, leaving the other factories' records of the same controller.
/// </remarks>
public class QuestFactory : QuestSet, IPersistingEnumerable<QuestProgress, QuestStateCollection>, IPersistable<QuestStateCollection>
{
    /// <summary>How many quests of this factory are on offer at once.</summary>
    [Serialized] public int NumberToPopulate = 3;

    /// <summary>The renewal period in whole days; 0 or less never renews.</summary>
    [Serialized] public int DaysTimeout = 0;

    readonly Dictionary<string, QuestProgress> _progressMap = new(StringComparer.Ordinal);
    readonly Timer _timer = new();
    readonly Action _onTimerEnded;

    public QuestFactory() => _onTimerEnded = OnTimeout;

    /// <summary>Time until the renewal; zero once the deadline passed or when none was set.</summary>
    public TimeSpan timeLeft => _timer.timeLeft;

    /// <summary>The renewal deadline in local time; the minimum date when none.</summary>
    public DateTime renewalDeadline => _timer.timeout;

    public bool renewalPending => _timer.active;

    public IReadOnlyCollection<QuestProgress> progressRecords => _progressMap.Values;

    /// <summary>Raised with the factory after a renewal (the controller then replaces its quests).</summary>
    public event Action<QuestFactory>? onTimeout;

    /// <summary>Raised with each progress record when it is made.</summary>
    public event Action<QuestProgress>? onElementAdded;

    /// <summary>Raised with the factory when its collection-level state changed (deadline, or everything after a renewal).</summary>
    public event IPersistable<QuestStateCollection>.OnChangedCallback? onStateChanged;

    protected override void OnReset()
    {
        base.OnReset();
        _progressMap.Clear();
    }

    /// <summary>The next definition in offer order as a live quest, with its rewards now and its record's value; none when nothing can be offered.</summary>
    public Quest? Create()
    {
        var definition = PullNext();
        if (definition is null) return null;
        var quest = new Quest(definition, definition.GetRewardValues());
        if (GetProgress(definition) is { } progress) quest.SetCurrentValue(progress.value);
        return quest;
    }

    /// <summary>The definition's record, made (at the definition's level) and announced on first use; none outside the set.</summary>
    public QuestProgress? GetProgress(BaseQuestDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!IsInSet(definition)) return null;
        return GetListedProgress(definition);
    }

    // For a definition known to be listed (the matching walk's): the record, made and announced on first use.
    QuestProgress GetListedProgress(BaseQuestDefinition definition)
    {
        if (_progressMap.TryGetValue(definition.identifier, out var existing)) return existing;
        var made = new QuestProgress(definition.identifier, definition.context);
        made.OnLevelChanged(definition.level);
        _progressMap.Add(definition.identifier, made);
        onElementAdded?.Invoke(made);
        return made;
    }

    /// <summary>The records (made when missing) of the definitions a report counts for, in list order, without allocating.</summary>
    public MatchingProgress GetMatchingProgress(QuestContext context) => new(this, GetMatchingDefinitions(context));

    /// <summary>
    /// A dismissed quest raises its definition's level (putting it back in the order below the maximum) and saves
    /// the level in its record; the record's value is kept, so progress counts on across levels.
    /// </summary>
    public void OnQuestDismissed(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        var definition = GetDefinition(quest.definition?.identifier);
        if (definition is null) return;
        OnQuestDismissed(definition);
        GetProgress(definition)?.OnLevelChanged(definition.level);
        OnQuestPostClaim(quest);
    }

    /// <summary>Run by the controller as it starts: rebuilds the order and, for a renewing factory, starts the renewal timer.</summary>
    public void OnStart()
    {
        UpdateOrder();
        if (DaysTimeout <= 0 || _timer.active) return;
        StartRenewalTimer();
        // Saves the deadline now: a game closed before the first renewal must still renew when reopened after it.
        DispatchStateChanged();
    }

    /// <summary>Renews at once when the deadline passed while the game was away.</summary>
    public void OnResume()
    {
        if (_timer.active && _timer.progress >= 1f) OnTimeout();
    }

    /// <summary>The renewal: everything back to level 1 and no progress, a new deadline, then the state and the timeout announced.</summary>
    public void OnTimeout()
    {
        Log.Warning("Quest factory timeout", this);
        Reset();
        UpdateOrder();
        StartRenewalTimer();
        DispatchStateChanged();
        onTimeout?.Invoke(this);
    }

    public void DispatchStateChanged() => onStateChanged?.Invoke(this);

    void StartRenewalTimer()
    {
        var today = WallClock.now.Date;
        var deadline = DateTime.SpecifyKind(today.AddDays(DaysTimeout), DateTimeKind.Local);
        _timer.Start(deadline, _onTimerEnded);
    }

    /// <summary>
    /// Rebuilds the records from the store, in stored order: each key's definition (whole or by its first eight
    /// characters) takes the stored value and level, without change callbacks. Keys of no listed definition stay
    /// in the store untouched.
    /// </summary>
    public void RestoreState(QuestStateCollection state)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (int i = 0; i < state.Count; i++)
        {
            var definition = GetDefinition(state.GetKeyAt(i));
            if (definition is null) continue;
            var stored = state.GetStateAt(i);
            GetProgress(definition)?.Restore(stored);
            definition.SetLevel(stored.Level);
        }
        UpdateOrder();
    }

    /// <summary>Saves the collection-level state; an empty progress map first drops this set's records from the store.</summary>
    public void Persist(QuestStateCollection state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (_progressMap.Count == 0) RemoveOwnRecords(state);
        if (DaysTimeout > 0) state.Timeout = _timer.timeout.Ticks;
        OnStatePersist(state);
    }

    // The store is the whole controller's: other factories' records and keys of no listed definition stay.
    void RemoveOwnRecords(QuestStateCollection state)
    {
        for (int i = state.Count - 1; i >= 0; i--)
        {
            var key = state.GetKeyAt(i);
            if (GetDefinition(key) is not null) state.Remove(key);
        }
    }

    /// <summary>Restarts the renewal toward the saved deadline with a full period as its span, so its progress goes on.</summary>
    public void Restore(QuestStateCollection state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Timeout != 0 && DaysTimeout > 0)
            _timer.Restart(new DateTime(state.Timeout, DateTimeKind.Local), TimeSpan.FromDays(DaysTimeout).TotalSeconds, _onTimerEnded);
        OnStateRestore(state);
    }

    /// <summary>Runs after a dismissed quest's level is saved.</summary>
    protected virtual void OnQuestPostClaim(Quest quest) { }

    /// <summary>Saves what a derived factory keeps in the store besides progress.</summary>
    protected virtual void OnStatePersist(QuestStateCollection state) { }

    /// <summary>Restores what a derived factory keeps in the store besides progress.</summary>
    protected virtual void OnStateRestore(QuestStateCollection state) { }

    public IEnumerator<QuestProgress> GetEnumerator() => _progressMap.Values.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The records a report counts for, walked without allocating.</summary>
    public readonly struct MatchingProgress
    {
        readonly QuestFactory _factory;
        readonly MatchingDefinitions _definitions;

        internal MatchingProgress(QuestFactory factory, MatchingDefinitions definitions)
        {
            _factory = factory;
            _definitions = definitions;
        }

        public Enumerator GetEnumerator() => new(_factory, _definitions.GetEnumerator());

        public struct Enumerator
        {
            readonly QuestFactory _factory;
            MatchingDefinitions.Enumerator _definitions;

            internal Enumerator(QuestFactory factory, MatchingDefinitions.Enumerator definitions)
            {
                _factory = factory;
                _definitions = definitions;
                Current = null!;
            }

            public QuestProgress Current { get; private set; }

            public bool MoveNext()
            {
                if (!_definitions.MoveNext()) return false;
                // The walk yields listed definitions only, so the set check is not repeated here.
                Current = _factory.GetListedProgress(_definitions.Current);
                return true;
            }
        }
    }
}
