using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// What an objective factory needs to pay its track: a points currency (without one, untyped amounts would count
/// as points), a reward channel for the draws of opened chests, and a pool behind every listed chest.
/// </summary>
public sealed class ObjectiveQuestFactoryContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var factory in content.assets.FindAll<ObjectiveQuestFactory>())
        {
            var file = content.FileOf(factory);
            if (factory.currencyType is null)
                errors.Add(file, "/_currencyType", $"objective quest factory \"{factory.name}\" has no points currency, so no reward counts toward its chests");
            if (factory.rewardEvent is null)
                errors.Add(file, "/_rewardEvent", $"objective quest factory \"{factory.name}\" has no reward channel, so an opened chest pays nothing");
            for (int i = 0; i < factory.rewardPools.Count; i++)
                if (factory.rewardPools[i] is null)
                    errors.Add(file, $"/_rewards/{i}", $"objective quest factory \"{factory.name}\": chest {i} has no reward pool");
        }
    }
}
