using Kestrune.Common.Persistence;
using Kestrune.Common.Quests;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>Saves one factory into a quest store, as a controller's persister does for its factories.</summary>
public sealed class FactoryPersister : AbstractCollectionPersister<QuestFactory, QuestProgress, QuestState, QuestStateCollection>
{
}

/// <summary>Starts the factory on its first frame, after the persisters, as its controller does.</summary>
public sealed class FactoryStarter : Component
{
    [Serialized] QuestFactory? _factory = null;

    protected override void Start() => _factory!.OnStart();
}
