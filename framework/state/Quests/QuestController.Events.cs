namespace Kestrune.Common.Quests;

public partial class QuestController
{
    /// <summary>The channels the controller raises; each is optional.</summary>
    [Serializable]
    public class Events
    {
        public QuestEvent? onQuestClaimed;
    }
}
