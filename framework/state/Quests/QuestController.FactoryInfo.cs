namespace Kestrune.Common.Quests;

public partial class QuestController
{
    /// <summary>One factory and the live quests it made, in the order they were added.</summary>
    public sealed class FactoryInfo(QuestFactory factory)
    {
        public QuestFactory factory { get; } = factory;

        public List<Quest> quests { get; } = [];

        public int count => quests.Count;
    }
}
