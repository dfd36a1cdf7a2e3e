using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>A factory that hands out its next quest on request, through a channel, instead of keeping a list full.</summary>
public class PushableQuestFactory : QuestFactory
{
    [Serialized] QuestEvent? _questPushedEvent = null;

    /// <summary>Whether the next definition may be pushed now; always in the base.</summary>
    public virtual bool IsAvailableToPush(BaseQuestDefinition definition) => true;

    /// <summary>Makes the next quest and raises the pushed channel with it, when there is one to push and a channel. Scenes bind this to their events.</summary>
    public void PushNextQuestIfAvailable()
    {
        if (PeekNext() is not { } next || !IsAvailableToPush(next) || !_questPushedEvent.IsAlive()) return;
        if (Create() is { } quest) _questPushedEvent.Invoke(quest);
    }
}
