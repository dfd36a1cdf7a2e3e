using Kestrune.Common.Events;

namespace Kestrune.Common.Quests;

/// <summary>A channel carrying a progress report: the deed's context and its value.</summary>
public class QuestUpdateEvent : Event<QuestContext, double>
{
}
