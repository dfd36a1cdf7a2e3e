using Kestrune.Common.Persistence;

namespace Kestrune.Common.Quests;

/// <summary>Saves a quest controller's progress records and its factories' own state into the controller's quest store.</summary>
public sealed class QuestPersister : AbstractCollectionPersister<QuestController, QuestProgress, QuestState, QuestStateCollection>
{
    /// <summary>The controller whose records this persister saves.</summary>
    public QuestController? controller => _elements;
}
