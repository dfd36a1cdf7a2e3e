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
/// The least form that the era chapters need: quests are added by whoever makes them; factories, progress reports
/// and persistence come with the quest factories.
/// </remarks>
public partial class QuestController : Component
{
    [Serialized] Events _events = new();

    readonly List<Quest> _quests = [];

    /// <summary>Raised with each claimed quest, right after the claimed channel.</summary>
    public SceneEvent<Quest> onQuestClaimed = new();

    public Events events => _events ??= new();

    /// <summary>The live quests, in offer order.</summary>
    public IReadOnlyList<Quest> quests => _quests;

    public int activeQuestCount => _quests.Count;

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
