using Kestrune.Common.Events;

namespace Kestrune.Common.Quests;

public partial class QuestController
{
    /// <summary>The channels the controller raises; each is optional.</summary>
    [Serializable]
    public class Events
    {
        public QuestEvent? onQuestAdded;
        public QuestEvent? onQuestUpdated;
        public QuestEvent? onQuestCompleted;
        public QuestEvent? onQuestClaimed;
        public QuestEvent? onQuestRemoved;

        /// <summary>Raised when the live quests or their progress changed.</summary>
        public Event? onStateChanged;

        /// <summary>Counts the complete quests waiting to be claimed.</summary>
        public BadgeEvent? onActionNeeded;
    }
}
