using Platform.Core;
using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// Keeps the live quests on offer and announces each one the player claims. A claimed quest is still on the list
/// while its claim is announced, so listeners counting the live quests count it too.
/// </summary>
/// <remarks>
/// The least form that the era chapters need: quests are added by whoever makes them, or listed by the designer as
/// standing quests; factories, progress reports and persistence come with the quest factories.
/// </remarks>
public partial class QuestController : Component
{
    [Serialized] Events _events = new();

    /// <summary>
    /// Descriptions of the quests on offer from the start, before anyone adds one: stand-ins for a quest source, so
    /// that an empty list means the quests ran out, not that none were ever made. Each wake offers them afresh.
    /// </summary>
    [Serialized] List<string> _standingQuests = [];

    readonly List<Quest> _quests = [];

    /// <summary>Raised with each claimed quest, right after the claimed channel.</summary>
    public SceneEvent<Quest> onQuestClaimed = new();

    public Events events => _events ??= new();

    /// <summary>The live quests, in offer order.</summary>
    public IReadOnlyList<Quest> quests => _quests;

    public int activeQuestCount => _quests.Count;

    protected override void Awake()
    {
        foreach (var description in _standingQuests ?? [])
            _quests.Add(new Quest(description));
    }

    /// <summary>Puts a quest made elsewhere at the end of the live list.</summary>
    public void Add(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        _quests.Add(quest);
    }

    /// <summary>Announces the claim (the quest still live), then takes the quest off the list.</summary>
    public void Claim(Quest quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        if (!_quests.Contains(quest))
        {
            Log.Error($"Quest {quest.description} is not on the list while claiming!", this);
            return;
        }
        if (events.onQuestClaimed.IsAlive()) events.onQuestClaimed.Invoke(quest);
        onQuestClaimed.Invoke(quest);
        _quests.Remove(quest);
    }
}
