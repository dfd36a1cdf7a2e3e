using Kestrune.Common.Events;

namespace Kestrune.Common.Quests;

/// <summary>Passes a quest channel on to its response; the game's go-to handlers derive from it.</summary>
public class QuestEventListener : AbstractEventListener<QuestEvent, Quest>
{
}
