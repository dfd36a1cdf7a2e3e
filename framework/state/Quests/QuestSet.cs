using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A designer's list of quest definitions and the order in which they are offered: listed order first, then the
/// order of completion counts (<see cref="DefinitionComparer"/>). A definition leaves the order when it is offered
/// and comes back after its quest is dismissed, while still below its maximum level, so a definition with maximum
/// level N is offered at levels 1 to N−1.
/// </summary>
/// <remarks>
/// The order is a list kept sorted by keys captured on entry and taken from the front by position, so a
/// definition whose level (or whose dependency's level) changes while it waits keeps its place and is offered once.
/// Reports find their definitions through an index by context (composite members included), rebuilt lazily after
/// every <see cref="UpdateOrder"/>; a set with a matcher asks the matcher instead.
/// </remarks>
public partial class QuestSet : ConfigBase
{
    /// <summary>The prefix length of the identifiers older saves and definitions used.</summary>
    public const int ShortIdentifierLength = 8;

    [Serialized] List<BaseQuestDefinition?> _quests = [];
    [Serialized] QuestContextMatcher? _matcher = null;

    // Listed definitions without the later ones of a repeated identifier, in list order.
    readonly List<BaseQuestDefinition> _listed = [];
    readonly Dictionary<string, BaseQuestDefinition> _map = new(StringComparer.Ordinal);
    readonly List<SortKey> _sortedTemplates = [];
    Dictionary<QuestContext, List<BaseQuestDefinition>>? _index;
    DefinitionComparer _comparer = new([]);

    /// <summary>The listed definitions, in list order (a repeated identifier counts once).</summary>
    public IReadOnlyList<BaseQuestDefinition> quests => _listed;

    /// <summary>The definitions as the designer listed them, repeats and empty entries included (the content check reads them).</summary>
    public IReadOnlyList<BaseQuestDefinition?> designerList => _quests ??= [];

    public QuestContextMatcher? matcher => _matcher;

    public DefinitionComparer comparer => _comparer;

    /// <summary>The definitions waiting to be offered, in offer order.</summary>
    public IEnumerable<BaseQuestDefinition> waiting => _sortedTemplates.Select(k => k.definition);

    public int waitingCount => _sortedTemplates.Count;

    protected override void OnReset()
    {
        base.OnReset();
        foreach (var definition in _quests ?? [])
            if (definition is not null) definition.Reset();
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        BuildMap();
        _sortedTemplates.Clear();
        foreach (var definition in _listed) Enter(definition);
        _index = null;
    }

    void BuildMap()
    {
        _listed.Clear();
        _map.Clear();
        var given = new List<BaseQuestDefinition>();
        foreach (var definition in _quests ?? [])
        {
            if (definition is null) continue;
            given.Add(definition);
            if (_map.TryAdd(definition.identifier, definition)) _listed.Add(definition);
            else Log.Error("Duplicated quest found. Identifier: " + definition.identifier, this);
        }
        _comparer = new DefinitionComparer(given);
    }

    /// <summary>The first definition in offer order, or none.</summary>
    public BaseQuestDefinition? PeekNext() => _sortedTemplates.Count == 0 ? null : _sortedTemplates[0].definition;

    /// <summary>
    /// Takes the first definition out of the order; none when the order is empty or that definition is held back
    /// by its dependency (a held-back definition at the front blocks the whole set).
    /// </summary>
    public BaseQuestDefinition? PullNext()
    {
        if (_sortedTemplates.Count == 0) return null;
        var first = _sortedTemplates[0].definition;
        if (first.isBlockedByDependency) return null;
        _sortedTemplates.RemoveAt(0);
        return first;
    }

    /// <summary>The listed definition with that identifier, else the one whose identifier is its first eight characters.</summary>
    public BaseQuestDefinition? GetDefinition(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return null;
        if (_map.TryGetValue(identifier, out var definition)) return definition;
        if (identifier.Length > ShortIdentifierLength && _map.TryGetValue(identifier[..ShortIdentifierLength], out definition)) return definition;
        return null;
    }

    /// <summary>The definition's identifier, or for a longer one its first eight characters, is listed.</summary>
    public bool IsInSet(BaseQuestDefinition? definition) => definition is not null && GetDefinition(definition.identifier) is not null;

    /// <summary>Raises the definition's level below its maximum and, while still below it, puts it back in the order.</summary>
    public void OnQuestDismissed(BaseQuestDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        definition.IncreaseLevel();
        if (definition.level < definition.maxLevel) Enter(definition);
    }

    /// <summary>The listed definitions, in list order, that a report in <paramref name="context"/> counts for.</summary>
    public MatchingDefinitions GetMatchingDefinitions(QuestContext context)
    {
        if (_matcher is not null) return new MatchingDefinitions(this, context, null);
        var index = _index ??= BuildIndex();
        return new MatchingDefinitions(this, context, index.TryGetValue(context, out var found) ? found : s_none);
    }

    static readonly List<BaseQuestDefinition> s_none = [];

    /// <summary>The matcher's verdict when the set has one, else the context's own one-sided matching.</summary>
    public bool Match(QuestContext context, QuestContext with) => _matcher is not null ? _matcher.Match(context, with) : context.Matches(with);

    /// <summary>Rebuilds the order from the listed definitions below their maximum level, placed as they stand now.</summary>
    public void UpdateOrder()
    {
        _sortedTemplates.Clear();
        foreach (var definition in _listed)
            if (definition.level < definition.maxLevel) Enter(definition);
        _index = null;
    }

    // Places the definition after every entry that sorts before or with it; a definition already waiting stays.
    void Enter(BaseQuestDefinition definition)
    {
        foreach (var entry in _sortedTemplates)
            if (ReferenceEquals(entry.definition, definition)) return;
        var key = _comparer.KeyOf(definition);
        int low = 0, high = _sortedTemplates.Count;
        while (low < high)
        {
            int middle = (low + high) / 2;
            if (DefinitionComparer.Compare(_sortedTemplates[middle], key) <= 0) low = middle + 1;
            else high = middle;
        }
        _sortedTemplates.Insert(low, key);
    }

    // A report's context finds the definitions it counts for: the definition's own context, and for a composite
    // subject each member in the same activity and progress type. List order is kept within each key.
    Dictionary<QuestContext, List<BaseQuestDefinition>> BuildIndex()
    {
        var index = new Dictionary<QuestContext, List<BaseQuestDefinition>>();
        foreach (var definition in _listed)
        {
            var context = definition.context;
            AddToIndex(index, context, definition);
            if (context.compositeSubject is { } composite)
                foreach (var member in composite.subjects) AddToIndex(index, context.WithSubject(member), definition);
        }
        return index;
    }

    static void AddToIndex(Dictionary<QuestContext, List<BaseQuestDefinition>> index, QuestContext key, BaseQuestDefinition definition)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
        if (list.Count == 0 || !ReferenceEquals(list[^1], definition)) list.Add(definition);
    }
}
