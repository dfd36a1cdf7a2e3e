using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// Keeps the live quests on offer, filled from its factories in their order, and turns progress reports into quest
/// progress: a report counts for every matching definition of every factory, on offer or not, and every live quest
/// of a changed record follows it. A claimed quest is still on the list while its claim is announced, so listeners
/// counting the live quests count it too; its place is then refilled from the same factory.
/// </summary>
/// <remarks>
/// The live list holds factory 0's quests first, then factory 1's, each factory's block contiguous; quests added
/// with <see cref="Add"/> belong to no factory and are never refilled. Listeners may
/// claim or remove quests while a report is applied: the walks over the live list follow such changes.
/// For its persister the controller is the progress records of all its factories, in factory order, and every
/// persistence call goes to each factory (they share the one store); a <c>foreach</c> walks the live quests.
/// </remarks>
public partial class QuestController : Component, IPersistingEnumerable<QuestProgress, QuestStateCollection>, IPersistable<QuestStateCollection>
{
    [Serialized] QuestFactory?[] _questFactories = [];

    [Serialized] Events _events = new();

    readonly List<Quest> _quests = [];
    FactoryInfo?[] _factoryIndex = [];
    Action<QuestFactory>? _onFactoryTimeout;

    public SceneEvent<Quest> onQuestAdded = new();
    public SceneEvent<Quest> onQuestUpdated = new();
    public SceneEvent<Quest> onQuestCompleted = new();

    /// <summary>Raised with each claimed quest, right after the claimed channel.</summary>
    public SceneEvent<Quest> onQuestClaimed = new();

    public Events events => _events ??= new();

    /// <summary>The factories as listed, empty slots included; a slot's position is its factory index.</summary>
    public IReadOnlyList<QuestFactory?> questFactories => _questFactories ??= [];

    /// <summary>A copy of the live quests, in offer order.</summary>
    public IReadOnlyList<Quest> quests => _quests.ToArray();

    public int activeQuestCount => _quests.Count;

    public Quest GetQuest(int index) => _quests[index];

    /// <summary>The factory at each index and its live quests; an entry is empty where no factory is set.</summary>
    public IReadOnlyList<FactoryInfo?> factoryIndex => _factoryIndex;

    public List<Quest>.Enumerator GetEnumerator() => _quests.GetEnumerator();

    protected override void Awake()
    {
        _questFactories ??= [];
        _factoryIndex = new FactoryInfo?[_questFactories.Length];
        _onFactoryTimeout = OnFactoryTimeout;
        for (int i = 0; i < _questFactories.Length; i++)
        {
            if (_questFactories[i] is not { } factory) continue;
            _factoryIndex[i] = new FactoryInfo(factory);
            factory.onTimeout += _onFactoryTimeout;
        }
    }

    protected override void Start()
    {
        foreach (var info in _factoryIndex) info?.factory.OnStart();
        Populate();
    }

    protected override void OnDestroy()
    {
        foreach (var info in _factoryIndex)
            if (info is not null) info.factory.onTimeout -= _onFactoryTimeout;
    }

    /// <summary>Applies one progress report to the records of every matching definition, then to the live quests following them.</summary>
    public void OnProgressEvent(QuestContext context, double value)
    {
        foreach (var info in _factoryIndex)
        {
            if (info is null) continue;
            foreach (var record in info.factory.GetMatchingProgress(context))
            {
                if (context.progressType == QuestProgressType.Incremental) record.Increment(value);
                else if (value > record.value) record.Set(value);
                OnProgressChanged(record);
            }
        }
    }

    // Every live quest whose definition's context equals the record's takes its value; with several records of one
    // context, the last one applied wins.
    void OnProgressChanged(QuestProgress record)
    {
        // The walk runs on a local position: only the listeners UpdateQuest raises can change the list, so the
        // position goes into the shifted cursor just for that call and comes back from it.
        bool updated = false;
        var context = record.context;
        int cursor = PushCursor(-1);
        try
        {
            var quests = _quests;
            for (int i = 0; i < quests.Count; i++)
            {
                var quest = quests[i];
                if (quest.definition is not { } definition || definition.context != context) continue;
                updated = true;
                _cursors[cursor] = i;
                UpdateQuest(quest, record);
                i = _cursors[cursor];
            }
        }
        finally { PopCursor(); }
        if (updated) RaiseStateChanged();
    }

    // A complete quest takes later values silently: it completed once and waits to be claimed.
    void UpdateQuest(Quest quest, QuestProgress record)
    {
        bool wasComplete = quest.isComplete;
        quest.Update(record);
        if (wasComplete) return;
        Raise(events.onQuestUpdated, onQuestUpdated, quest);
        if (quest.isComplete) OnQuestCompleted(quest);
    }

    /// <summary>Puts a quest made elsewhere at the end of the live list; no factory refills or dismisses it.</summary>
    public void Add(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        InsertLive(_quests.Count, quest);
        OnQuestAdded(quest);
        RaiseStateChanged();
    }

    /// <summary>Announces the claim (the quest still live), then removes the quest and refills its place. Completion is the caller's business.</summary>
    public void Claim(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (!_quests.Contains(quest))
        {
            Log.Error($"Quest {quest.description} is not on the list while claiming!", this);
            return;
        }
        Raise(events.onQuestClaimed, onQuestClaimed, quest);
        RemoveQuest(quest);
    }

    /// <summary>
    /// Takes a live quest off; a factory's quest is dismissed there (its level rises) and the factory's next quest
    /// takes its place, then every factory fills up again.
    /// </summary>
    public void RemoveQuest(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        int position = _quests.IndexOf(quest);
        if (position < 0)
        {
            Log.Error($"Quest {quest.description} is not on the list while removing!", this);
            return;
        }
        RemoveLiveAt(position);
        // The slot is held as the quest before it, so it moves with whatever the listeners change.
        int slot = PushCursor(position - 1);
        try
        {
            if (events.onQuestRemoved.IsAlive()) events.onQuestRemoved.Invoke(quest);
            if (FindInfo(quest) is { } info)
            {
                info.live.Remove(quest);
                info.factory.OnQuestDismissed(quest);
                if (info.factory.Create() is { } next)
                {
                    info.live.Add(next);
                    InsertLive(_cursors[slot] + 1, next);
                    OnQuestAdded(next);
                }
                RaiseStateChanged();
                Populate();
            }
        }
        finally { PopCursor(); }
        RecountBadge();
    }

    /// <summary>Fills every factory's block up to its <see cref="QuestFactory.NumberToPopulate"/>, in factory order.</summary>
    public virtual void Populate()
    {
        int insertIndex = 0;
        for (int i = 0; i < _factoryIndex.Length; i++) insertIndex = PopulateQuests(i, insertIndex);
        RaiseStateChanged();
    }

    /// <summary>
    /// Fills one factory's block, which starts at <paramref name="insertIndex"/>, until the factory has its number
    /// on offer or gives no more; returns the position after the block.
    /// </summary>
    public int PopulateQuests(int factoryIndex, int insertIndex)
    {
        if (_factoryIndex[factoryIndex] is not { } info) return insertIndex;
        int cursor = PushCursor(insertIndex + info.count - 1);
        try
        {
            while (info.count < info.factory.NumberToPopulate)
            {
                if (info.factory.Create() is not { } quest) break;
                info.live.Add(quest);
                int at = _cursors[cursor] + 1;
                InsertLive(at, quest);
                _cursors[cursor] = at;
                OnQuestAdded(quest);
            }
            return _cursors[cursor] + 1;
        }
        finally { PopCursor(); }
    }

    /// <summary>Takes every quest of the factory off the list and dismisses them there, without events; a subclass then refills the block.</summary>
    public void RemoveQuests(int factoryIndex)
    {
        if (_factoryIndex[factoryIndex] is not { } info) return;
        RemoveFromLive(info);
        var removed = info.live.ToArray();
        info.live.Clear();
        foreach (var quest in removed) info.factory.OnQuestDismissed(quest);
        // Complete quests taken off unclaimed must no longer light the badge.
        RecountBadge();
    }

    public Quest? CreateQuest(int factoryIndex) => _factoryIndex[factoryIndex]?.factory.Create();

    public Quest? CreateQuest(QuestFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        return factory.Create();
    }

    // A renewal starts the factory over: its quests leave without being dismissed and without events, and the
    // renewed factory fills its block again.
    void OnFactoryTimeout(QuestFactory factory)
    {
        foreach (var info in _factoryIndex)
        {
            if (info is null || info.factory != factory) continue;
            RemoveFromLive(info);
            info.live.Clear();
        }
        Populate();
        RecountBadge();
    }

    void RemoveFromLive(FactoryInfo info)
    {
        foreach (var quest in info.live)
        {
            int index = _quests.IndexOf(quest);
            if (index >= 0) RemoveLiveAt(index);
        }
    }

    FactoryInfo? FindInfo(Quest quest)
    {
        foreach (var info in _factoryIndex)
            if (info is not null && info.live.Contains(quest)) return info;
        return null;
    }

    void OnQuestAdded(Quest quest)
    {
        Raise(events.onQuestAdded, onQuestAdded, quest);
        if (quest.isComplete) OnQuestCompleted(quest);
    }

    void OnQuestCompleted(Quest quest)
    {
        Raise(events.onQuestCompleted, onQuestCompleted, quest);
        RecountBadge();
    }

    /// <summary>Sets the badge to the number of complete live quests; it pings only when that number changed.</summary>
    void RecountBadge()
    {
        if (!events.onActionNeeded.IsAlive()) return;
        int complete = 0;
        foreach (var quest in _quests)
            if (quest.isComplete) complete++;
        events.onActionNeeded.Set(complete);
    }

    static void Raise(QuestEvent? channel, SceneEvent<Quest> sceneEvent, Quest quest)
    {
        if (channel.IsAlive()) channel.Invoke(quest);
        sceneEvent.Invoke(quest);
    }

    protected void RaiseStateChanged()
    {
        if (events.onStateChanged.IsAlive()) events.onStateChanged.Invoke();
    }

    // Persistence: the controller stands for all its factories.

    public event Action<QuestProgress> onElementAdded
    {
        add { foreach (var info in _factoryIndex) if (info is not null) info.factory.onElementAdded += value; }
        remove { foreach (var info in _factoryIndex) if (info is not null) info.factory.onElementAdded -= value; }
    }

    public event IPersistable<QuestStateCollection>.OnChangedCallback? onStateChanged
    {
        add { foreach (var info in _factoryIndex) if (info is not null) info.factory.onStateChanged += value; }
        remove { foreach (var info in _factoryIndex) if (info is not null) info.factory.onStateChanged -= value; }
    }

    public void RestoreState(QuestStateCollection state)
    {
        foreach (var info in _factoryIndex) info?.factory.RestoreState(state);
    }

    public void Persist(QuestStateCollection state)
    {
        foreach (var info in _factoryIndex) info?.factory.Persist(state);
    }

    public void Restore(QuestStateCollection state)
    {
        foreach (var info in _factoryIndex) info?.factory.Restore(state);
    }

    IEnumerator<QuestProgress> IEnumerable<QuestProgress>.GetEnumerator()
    {
        foreach (var info in _factoryIndex)
        {
            if (info is null) continue;
            foreach (var record in info.factory) yield return record;
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<QuestProgress>)this).GetEnumerator();
}
