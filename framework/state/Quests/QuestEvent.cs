using Kestrune.Common.Events;

namespace Kestrune.Common.Quests;

/// <summary>A channel carrying a live quest.</summary>
public class QuestEvent : Event<Quest>
{
}
