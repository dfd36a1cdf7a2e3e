using Platform.Assets;

namespace Kestrune.Framework.Tests.Quests;

/// <summary>Something a deed is done to: a building or a resource, as far as quests care.</summary>
public sealed class QuestSubject : DataAsset
{
}
