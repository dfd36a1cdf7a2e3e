namespace Kestrune.Common.Quests;

public partial class QuestController
{
    /// <summary>One factory and the live quests it made, in the order they were added; only the controller changes the list.</summary>
    public sealed class FactoryInfo(QuestFactory factory)
    {
        internal readonly List<Quest> live = [];

        public QuestFactory factory { get; } = factory;

        public IReadOnlyList<Quest> quests => live;

        public int count => live.Count;
    }
}
