using Kestrune.Common.Events;

namespace Kestrune.Common.Quests;

/// <summary>Passes progress reports on to its response, typically a quest controller's report handler.</summary>
public class QuestUpdateEventListener : AbstractEventListener<QuestUpdateEvent, QuestContext, double>
{
}
